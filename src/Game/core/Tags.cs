namespace Game.Core;

/// <summary>
/// Every tag the game gives an object, declared once. The runners' contact tables switch on these; builders set
/// them; a touched object is untagged (<c>GameObject.UntaggedTag</c>) so it acts once.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Target = "Target";
    public const string Obstacle = "Obstacle";
    public const string GiftBox = "GiftBox";
    public const string Finish = "Finish";
    public const string AdGate = "AdGate";
    public const string Cash = "Cash";

    /// <summary>A machine's exit: the player runs through it and takes the dress of that slot.</summary>
    public const string Change = "Change";

    /// <summary>A sewing machine itself (and the rival's cue to take a dress there).</summary>
    public const string Stitch = "Stitch";

    public const string Bundle = "Bundle";
    public const string Jump = "Jump";
    public const string StopJump = "StopJump";
    public const string Man = "Man";
    public const string Pet = "Pet";
    public const string Item = "Item";
    public const string EndBlock = "EndBlock";

    /// <summary>A dress stand: the finish's, or the newer end blocks'.</summary>
    public const string Stand = "Stand";
}
