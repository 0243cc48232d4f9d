namespace Game.Content;

/// <summary>Who made what the game is built with, and under which licence (shown in the settings' credits panel).</summary>
internal static class Credits
{
    public const string Text =
        "Stitchtime: MIT licence, © the Stitchtime developers.\n\n" +
        "Fredoka (titles, numbers and buttons): SIL Open Font Licence 1.1, © 2016 The Fredoka Project Authors.\n\n" +
        "DejaVu Sans fonts: Bitstream Vera licence with DejaVu changes in the public domain, © Bitstream, Inc. and the DejaVu authors.\n\n" +
        "Tabler Icons (the settings and store icons): MIT licence, © 2020–2026 Paweł Kuna.\n\n" +
        "raylib: zlib licence, © Ramon Santamaria and contributors.\n\n" +
        "Raylib-cs: zlib licence, © Chris Dill and contributors.\n\n" +
        ".NET runtime: MIT licence, © .NET Foundation and contributors.\n\n" +
        "The full texts are in LICENSE, content/licenses and content/fonts beside the game.";
}
