namespace Banknotes.Desktop.Services;

/// <summary>The names of the local account, taken from the system user: full name first, login name else.</summary>
public sealed record SystemUserNames(string DisplayName, string? GivenName, string? FamilyName)
{
    public static SystemUserNames Current()
    {
        var login = Environment.UserName;
        string? passwd = null;
        try
        {
            if (File.Exists("/etc/passwd")) passwd = File.ReadAllText("/etc/passwd");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return From(login, passwd);
    }

    /// <summary>Reads the full name from the account's passwd entry (its comment field up to the first comma).</summary>
    public static SystemUserNames From(string login, string? passwd)
    {
        string? fullName = null;
        if (passwd is not null)
        {
            foreach (var line in passwd.Split('\n'))
            {
                var fields = line.Split(':');
                if (fields.Length >= 5 && fields[0] == login)
                {
                    fullName = fields[4].Split(',')[0].Trim();
                    break;
                }
            }
        }

        if (string.IsNullOrEmpty(fullName))
            return new SystemUserNames(login, string.IsNullOrEmpty(login) ? null : login, null);

        var space = fullName.IndexOf(' ');
        return space < 0
            ? new SystemUserNames(fullName, fullName, null)
            : new SystemUserNames(fullName, fullName[..space], fullName[(space + 1)..].Trim());
    }
}
