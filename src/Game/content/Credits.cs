namespace Game.Content;

/// <summary>Who made what the game is built with, and under which licence (shown in the settings' credits panel).</summary>
internal static class Credits
{
    public const string Text =
        "Stitchtime: MIT licence, © the Stitchtime developers.\n\n" +
        "DejaVu Sans fonts: Bitstream Vera licence with DejaVu changes in the public domain, © Bitstream, Inc. and the DejaVu authors.\n\n" +
        "raylib: zlib licence, © Ramon Santamaria and contributors.\n\n" +
        "Raylib-cs: zlib licence, © Chris Dill and contributors.\n\n" +
        ".NET runtime: MIT licence, © .NET Foundation and contributors.\n\n" +
        "The full texts are in LICENSE, content/licenses and content/fonts beside the game.";
}
