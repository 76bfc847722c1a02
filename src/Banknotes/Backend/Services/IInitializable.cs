namespace Banknotes.Backend.Services;

/// <summary>A service the container initialises once, after every binding is made and injected.</summary>
public interface IInitializable
{
    void Initialize();
}
