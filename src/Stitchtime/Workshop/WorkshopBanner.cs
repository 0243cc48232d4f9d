using System.Numerics;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// Shows the level checker's message over the game while the level file being played has a broken edit: a
/// dark red card at the top of the window, the message wrapped to its width. Lines are wrapped once per message.
/// </summary>
internal sealed class WorkshopBanner
{
    private readonly FontCache _fonts;
    private readonly List<string> _lines = new();
    private string? _message;
    private float _wrappedFor;

    public WorkshopBanner(FontCache fonts) => _fonts = fonts;

    public void Draw(string? message, string heading, Vector2 screen)
    {
        if (message is null) return;
        var size = MathF.Max(12f, MathF.Round(screen.Y / 54f));
        var pad = size * 0.6f;
        var width = screen.X - pad * 2;
        if (!ReferenceEquals(message, _message) || width != _wrappedFor)
        {
            _message = message;
            _wrappedFor = width;
            Wrap(heading + "\n" + message, (int)MathF.Max(16, (width - pad * 2) / (size * 0.52f)));
        }
        var height = pad * 2 + _lines.Count * size * 1.15f;
        Raylib.DrawRectangleRounded(new Rectangle(pad, pad, width, height), 0.08f, 8, new Color(120, 16, 28, 230));
        var y = pad * 2;
        for (var i = 0; i < _lines.Count; i++)
        {
            _fonts.Draw(i == 0, _lines[i], new Vector2(pad * 2, MathF.Round(y)), size, new Color(255, 240, 240, 255));
            y += size * 1.15f;
        }
    }

    private void Wrap(string text, int columns)
    {
        _lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > columns)
                {
                    _lines.Add(line);
                    line = "";
                }
                line = line.Length == 0 ? word : line + " " + word;
            }
            _lines.Add(line);
        }
    }
}
