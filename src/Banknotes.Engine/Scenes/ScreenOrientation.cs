/*
 * Lists the orientation values that SceneManager.Orientation can hold; it starts at Portrait.
 */
namespace Banknotes.Engine.Scenes;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
