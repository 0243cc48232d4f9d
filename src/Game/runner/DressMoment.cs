using System.Globalization;
using System.Numerics;
using Spindle;

namespace Game.Runner;

/// <summary>
/// The dress change's moment on the character, looks only: the skirt squashes and pops back, a swirl of fabric
/// scraps and sparkles turns round the character, and a year badge ("1710!") springs up over the head and fades.
/// Every frame only sets a scale and a position, and the badge's text is written from a stack buffer: nothing is
/// allocated.
/// </summary>
public sealed class DressMoment : Component, IFrameCall
{
    /// <summary>How long the squash and pop take.</summary>
    public const float PopSeconds = 0.55f;

    /// <summary>How long the badge stays up.</summary>
    public const float BadgeSeconds = 1.4f;

    public Transform? model;
    public TextLabel3D? badge;
    public Emitter? swirl;

    private float age = -1f;
    private Vector3 rest = Vector3.One;
    private Vector3 badgeRest;

    /// <summary>True while the moment plays.</summary>
    public bool Playing => age >= 0;

    /// <summary>Plays the moment for a dress of <paramref name="year"/>.</summary>
    public void Play(int year)
    {
        if (model is not null && age < 0) rest = model.LocalScale;
        age = 0;
        if (badge is not null)
        {
            if (age == 0 && !badge.GameObject.ActiveSelf) badgeRest = badge.Transform.LocalPosition;
            Span<char> text = stackalloc char[16];
            year.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
            text[length++] = '!';
            badge.SetText(text[..length]);
            badge.GameObject.SetActive(true);
        }
        swirl?.Play();
    }

    void IFrameCall.OnFrame()
    {
        if (age < 0) return;
        age += World.Clock.FrameDeltaTime;
        if (model is not null)
        {
            // Down and wide, then up and narrow, then a small settle: a skirt landing on its wearer.
            var (wide, tall) = age < 0.12f ? Blend(age / 0.12f, 1f, 1.18f, 1f, 0.8f)
                : age < 0.3f ? Blend((age - 0.12f) / 0.18f, 1.18f, 0.9f, 0.8f, 1.16f)
                : age < PopSeconds ? Blend((age - 0.3f) / (PopSeconds - 0.3f), 0.9f, 1f, 1.16f, 1f)
                : (1f, 1f);
            model.LocalScale = new Vector3(rest.X * wide, rest.Y * tall, rest.Z * wide);
        }
        if (badge is not null)
        {
            var rise = MathF.Min(1f, age / 0.35f);
            var springy = 1f - (1f - rise) * (1f - rise);
            badge.Transform.LocalPosition = badgeRest + new Vector3(0, 1.1f * springy, 0);
            var size = age < 0.25f ? 0.6f + 1.6f * age : 1f;
            badge.Transform.LocalScale = new Vector3(size, size, size);
            if (age >= BadgeSeconds) badge.GameObject.SetActive(false);
        }
        if (age >= MathF.Max(PopSeconds, BadgeSeconds)) age = -1f;
    }

    private static (float Wide, float Tall) Blend(float t, float wideFrom, float wideTo, float tallFrom, float tallTo)
    {
        var s = t * t * (3 - 2 * t);
        return (wideFrom + (wideTo - wideFrom) * s, tallFrom + (tallTo - tallFrom) * s);
    }
}
