namespace Banknotes.Backend;

/// <summary>Loads the currently active scene again, by its name; what a refused session leads to.</summary>
public interface ISceneReloader
{
    void ReloadActiveScene();
}
