using System.Globalization;
using Game.Core;
using Game.Platform;
using Game.Runner;
using Spindle;

namespace Game.Ending;

/// <summary>A gift box on the track: every hit of the stream counts one; at 0 it releases its gift and opens.</summary>
public sealed class GiftBox : Component
{
    public const float OpenSeconds = 0.6f;

    public int val = 10;
    public Emitter? hitParticle;
    public TextLabel3D? counterText;

    /// <summary>The box's looks: its jolt at each hit and its opening (optional).</summary>
    public GiftWrap? wrap;

    /// <summary>Tears that open as hits land (optional).</summary>
    public BlockCracks? cracks;

    // The hits it took to open when it was first shown, for the tears' share.
    private int full;

    public GiftBox() => objectDestroy = ObjectDestroy;

    protected override void OnEnabled()
    {
        if (full == 0) full = Math.Max(1, val);
        ShowValue();
    }

    protected override void OnParticleHit(GameObject emitter)
    {
        if (!emitter.Name.Contains(PlayerController.ThreadEmitterMark, StringComparison.Ordinal)) return;
        Haptics.Light();
        hitParticle?.Play();
        val--;
        ShowValue();
        cracks?.Show(Math.Max(0, val) / (float)full);
        wrap?.Knock();
        if (val > 0 || SceneSlots.GiftBox.GiftOf(Transform) is not { } gift) return;
        // A child named "Cube" is the box's own shell, never a gift.
        if (gift.GameObject.Name == "Cube") return;
        gift.GameObject.SetActive(true);
        gift.SetParent(Transform.Parent);
        Flow.SoundManager.Live?.Play(Flow.SoundBank.GiftClip);
        wrap?.Open();
        if (GetComponent<Animator>() is { } anim)
        {
            anim.Enabled = true;
            anim.Play("Open", OpenSeconds, objectDestroy);
        }
        if (GetComponent<CapsuleVolume>() is { } volume) volume.Enabled = false;
    }

    public void ObjectDestroy() => GameObject.SetActive(false);

    // Made with the box, so a box opening mid-level makes no delegate.
    private readonly Action objectDestroy;

    private void ShowValue()
    {
        if (counterText is null) return;
        Span<char> text = stackalloc char[11];
        val.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        counterText.SetText(text[..length]);
    }
}
