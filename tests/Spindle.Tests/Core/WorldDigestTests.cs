using Spindle;

namespace Spindle.Tests.Core;

/// <summary>
/// The digest reads a label's text as the label keeps it: set from characters or as a string, the same text gives
/// the same digest, other text another, and a digest of labels set from characters makes no string.
/// </summary>
public sealed class WorldDigestTests
{
    private static (World World, Label Label, TextLabel3D Tag) Scene()
    {
        var world = new World(1);
        var label = world.CreateObject("score").AddComponent<Label>();
        var tag = world.CreateObject("price").AddComponent<TextLabel3D>();
        return (world, label, tag);
    }

    [Fact]
    public void Text_counts_by_its_characters_however_it_was_set()
    {
        var (byChars, charLabel, charTag) = Scene();
        charLabel.SetText("$1,250".AsSpan());
        charTag.SetText("x3".AsSpan());
        var (byString, stringLabel, stringTag) = Scene();
        stringLabel.Text = "$1,250";
        stringTag.Text = "x3";
        Assert.Equal(WorldDigest.Of(byString), WorldDigest.Of(byChars));

        charTag.SetText("x4".AsSpan());
        Assert.NotEqual(WorldDigest.Of(byString), WorldDigest.Of(byChars));
    }

    [Fact]
    public void A_digest_of_labels_set_from_characters_does_not_allocate()
    {
        var (world, label, tag) = Scene();
        Span<char> text = stackalloc char[8];
        WorldDigest.Of(world);
        long allocated = 0;
        for (var i = 0; i < 50; i++)
        {
            i.TryFormat(text, out var n);
            label.SetText(text[..n]);
            tag.SetText(text[..n]);
            var before = GC.GetAllocatedBytesForCurrentThread();
            WorldDigest.Of(world);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
