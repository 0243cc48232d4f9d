namespace Spindle;

/// <summary>
/// The window's layers, back to front. This is the one order of the window: the host draws the 3D world
/// first, then every canvas by layer (then by <see cref="Canvas.SortOrder"/>, then by creation), and
/// hit-testing walks the very same list from the front, so what is drawn on top is what a press reaches.
/// <list type="number">
/// <item>the 3D world (drawn by the host before any canvas);</item>
/// <item><see cref="WorldLabels"/>: tags and pop-ups that belong to things in the world;</item>
/// <item><see cref="Screens"/>: screens and panels; among a canvas's top-level children, one opened
/// (activated) later is above one opened earlier;</item>
/// <item><see cref="AdViews"/>: inline ads (banner, medium rectangle);</item>
/// <item><see cref="Dialogs"/>: modal dialogs that must always win (review, consent, privacy prompt, pause,
/// no connection);</item>
/// <item><see cref="FullScreenAds"/>: a full-screen ad covers everything while it plays.</item>
/// </list>
/// </summary>
public enum UiLayer
{
    WorldLabels = 0,
    Screens = 1,
    AdViews = 2,
    Dialogs = 3,
    FullScreenAds = 4,
}
