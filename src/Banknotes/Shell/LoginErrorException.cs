namespace Banknotes.Shell;

/// <summary>The start flow's failure: the error panel is already shown when this is raised.</summary>
public sealed class LoginErrorException : Exception
{
    public LoginErrorException() : base("login error") { }
}
