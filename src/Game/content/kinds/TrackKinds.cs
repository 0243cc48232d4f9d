
namespace Game.Content;

/// <summary>Every kind of track object, listed by hand so a trimmed build keeps them all (a test checks the list is complete).</summary>
public static class TrackKinds
{
    private static readonly Dictionary<string, TrackKind> ByName = Discover();

    public static IEnumerable<TrackKind> All => ByName.Values.OrderBy(k => k.Name, StringComparer.Ordinal);

    public static bool TryGet(string name, out TrackKind kind) => ByName.TryGetValue(name, out kind!);

    public static string NameList => string.Join(", ", All.Select(k => "\"" + k.Name + "\""));

    /// <summary>One of each kind; a new kind of track object is added here.</summary>
    internal static TrackKind[] Create() =>
    [
        new AdGateKind(), new BundleKind(), new CashKind(), new EndBlockKind(), new FinishKind(), new GateKind(),
        new GiftBoxKind(), new ItemKind(), new JumpKind(), new MachineKind(), new TwoMachineKind(), new SingleMachineKind(),
        new ManKind(), new NewEndBlockKind(), new ObstacleKind(), new PetKind(), new PopupKind(), new ScissorKind(),
        new StopJumpKind(), new TargetKind(),
    ];

    private static Dictionary<string, TrackKind> Discover()
    {
        var kinds = new Dictionary<string, TrackKind>(StringComparer.Ordinal);
        foreach (var kind in Create())
        {
            if (!kinds.TryAdd(kind.Name, kind))
            {
                throw new InvalidOperationException($"Two kinds of track object are named \"{kind.Name}\": {kinds[kind.Name].GetType().Name} and {kind.GetType().Name}.");
            }
        }
        return kinds;
    }
}
