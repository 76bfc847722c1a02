namespace Banknotes.Backend.Models;

/// <summary>A response model that parses itself from the body text of an answer.</summary>
public interface IJsonModel<out T>
{
    /// <summary>Parses <paramref name="text"/>; callers use only the returned value (it may be a new instance).</summary>
    T FromJson(string text);
}
