using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Autoplay;

/// <summary>
/// Where across the lane the built-in player wants to be: it weighs what lies a short way ahead (gates by the
/// sign of their value, ad gates, cash, clean followers, pickups, blocks and boxes to shoot at from afar) against
/// what to keep clear of (obstacles, negative gates, standing blocks and boxes close ahead), nearer things counting
/// more: what it shoots at where the stream's line meets it, the rest where its body touches it. The volumes are
/// gathered once per layout. The <see cref="AutoplayStyle"/> adds the player's own line (the middle, an edge, a
/// swing from edge to edge), which an attentive player leaves for what lies ahead, and, for the careless one, the
/// rows of gates it misjudges.
/// </summary>
internal sealed class LanePicker
{
    private const float LookAhead = 36f;
    private const float HalfBody = 0.7f;
    private const int Lanes = 17;

    // How much a lane away from the style's own line costs per unit while nothing lies ahead.
    private const float EdgePull = 0.12f;
    private const float WeavePull = 0.2f;

    // What counts as something ahead worth leaving one's own line for, and how much of the line's pull is left then.
    private const float Calling = 0.25f;
    private const float QuietPull = 0.2f;

    /// <summary>Track length of one swing from edge to edge and back for the weaving player.</summary>
    public const float WeaveLength = 48f;

    private readonly List<TriggerVolume> volumes = new(256);
    private readonly List<float> gateRows = new(64);
    private bool[] overlooked = new bool[256];

    // What each volume's object is, looked up once per layout (its tag, a gate's value and a follower's readiness
    // change during the run and are read each frame).
    private Parts[] parts = new Parts[256];

    private struct Parts
    {
        public PlaneScripts? Gate;
        public Man? Man;
        public bool EndBlock;
        public bool NewEndBlock;
    }
    private readonly float[] scores = new float[Lanes];
    private GameObject? gatheredFor;

    public void Gather(World world, GameObject layout)
    {
        if (gatheredFor == layout) return;
        gatheredFor = layout;
        volumes.Clear();
        layout.GetComponentsInChildren(volumes, includeInactive: true);
        if (parts.Length < volumes.Count) parts = new Parts[volumes.Count];
        for (var k = 0; k < volumes.Count; k++)
        {
            var obj = volumes[k].GameObject;
            parts[k] = new Parts
            {
                Gate = obj.GetComponent<PlaneScripts>(),
                Man = obj.GetComponent<Man>(),
                EndBlock = obj.GetComponent<Game.Ending.EndBlock>() is not null,
                NewEndBlock = obj.GetComponent<Game.Ending.NewEndBlock>() is not null,
            };
        }
        MarkOverlookedGates();
    }

    // The careless player misjudges every second row of gates along the track: it takes the red one for the blue one
    // and passes the blue one by. Rows are told apart by their place along the track (once per layout).
    private void MarkOverlookedGates()
    {
        if (overlooked.Length < volumes.Count) overlooked = new bool[volumes.Count];
        Array.Clear(overlooked);
        gateRows.Clear();
        foreach (var v in volumes)
        {
            if (v.GameObject.GetComponent<PlaneScripts>() is not { } gate) continue;
            var z = MathF.Round(gate.Transform.Position.Z);
            if (!gateRows.Contains(z)) gateRows.Add(z);
        }
        gateRows.Sort();
        for (var k = 0; k < volumes.Count; k++)
        {
            if (volumes[k].GameObject.GetComponent<PlaneScripts>() is not { } gate) continue;
            overlooked[k] = gateRows.BinarySearch(MathF.Round(gate.Transform.Position.Z)) % 2 == 1;
        }
    }

    public float Pick(float x, float z, float laneHalfWidth, AutoplayStyle style = AutoplayStyle.Steady)
    {
        var step = 2 * (laneHalfWidth - 1) / (Lanes - 1);
        var edge = laneHalfWidth - 1;
        Array.Clear(scores);
        for (var k = 0; k < volumes.Count; k++)
        {
            var v = volumes[k];
            if (!v.Enabled || !v.GameObject.ActiveInHierarchy) continue;
            var bounds = v.WorldBounds;
            var ahead = bounds.Min.Z - z;
            if (bounds.Max.Z < z + 0.5f || ahead > LookAhead) continue;
            var worth = Worth(v.GameObject, parts[k], ahead);
            if (style == AutoplayStyle.Careless && overlooked[k]) worth = -worth;
            if (worth == 0) continue;
            worth /= 1 + MathF.Max(ahead, 0) / 8f;
            // What is shot at counts where the stream's line meets it; the rest where the body touches it.
            var reach = worth > 0 && IsTarget(v.GameObject, parts[k]) ? -StreamInset : HalfBody;
            for (var i = 0; i < Lanes; i++)
            {
                var lane = -edge + i * step;
                if (lane + reach > bounds.Min.X && lane - reach < bounds.Max.X) scores[i] += worth;
            }
        }
        // An attentive player goes for what lies ahead; its own line (an edge, the swing) is where it runs while
        // nothing calls it away.
        var calls = 0f;
        for (var i = 0; i < Lanes; i++) calls = MathF.Max(calls, scores[i]);
        var pull = style is AutoplayStyle.Left or AutoplayStyle.Right or AutoplayStyle.Weave && calls > Calling ? QuietPull : 1f;
        for (var i = 0; i < Lanes; i++)
        {
            var lane = -edge + i * step;
            scores[i] += pull * style switch
            {
                AutoplayStyle.Left => -EdgePull * MathF.Abs(lane + edge),
                AutoplayStyle.Right => -EdgePull * MathF.Abs(lane - edge),
                AutoplayStyle.Weave => -WeavePull * MathF.Abs(lane - edge * MathF.Sin(2 * MathF.PI * z / WeaveLength)),
                _ => -0.05f * MathF.Abs(lane),
            } - 0.02f * MathF.Abs(lane - x);
        }
        var best = 0;
        for (var i = 1; i < Lanes; i++)
        {
            if (scores[i] > scores[best]) best = i;
        }
        return -edge + best * step;
    }

    // How far inside a target's sides the stream's line must run to wind or wear it down.
    private const float StreamInset = 0.7f;

    private static bool IsTarget(GameObject obj, Parts parts) =>
        obj.CompareTag(Tags.Bundle) || obj.CompareTag(Tags.GiftBox) || parts.EndBlock || parts.NewEndBlock;

    // Shooting range: far enough that the stream still has time to bring a block or a box down before contact.
    private const float ShootFrom = 7f;

    private static float Worth(GameObject obj, Parts parts, float ahead)
    {
        if (parts.Gate is { IsDestroyed: false } gate) return gate.value >= 0 ? (gate.isRewardedGate ? 1.5f : 3f) : -4f;
        if (parts.EndBlock) return obj.Tag == GameObject.UntaggedTag ? 0f : 2f;
        return obj.Tag switch
        {
            Tags.AdGate => 5f,
            Tags.Cash => 2f,
            Tags.Bundle => 2.5f,
            Tags.Change => 3f,
            // A box opens under fire and pays; touching it only knocks the runner back.
            Tags.GiftBox => ahead > ShootFrom ? 2f : -6f,
            Tags.Obstacle => -6f,
            Tags.Man => parts.Man is { IsDestroyed: false, isReady: true } ? 2f : 0f,
            Tags.Pet or Tags.Item => 1.5f,
            _ => 0f,
        };
    }
}
