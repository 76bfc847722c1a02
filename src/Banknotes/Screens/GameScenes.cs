using Banknotes.Engine.Scenes;
using Banknotes.Shell;

namespace Banknotes.Screens;

/// <summary>
/// The game's scenes by name: the start scene and the main screen it hands over to. The shell's part
/// of the main screen joins it through <see cref="ShellMainScreenExtension"/> (AddShellScreens).
/// </summary>
public static class GameScenes
{
    public const string Start = StartScreen.SceneName;
    public const string Main = MainScreen.SceneName;

    public static void Register(SceneManager scenes, StartOptions options)
    {
        scenes.Register(Start, scene => StartScreen.Build(scene.Root, options));
        scenes.Register(Main, scene => MainScreen.Build(scene.Root));
    }
}
