using System.Numerics;

namespace Game.Content;

/// <summary>One level file, checked: the track, the two runners' starts and the objects along the track.</summary>
public sealed record LevelLayout(
    string FileName,
    string Name,
    float Length,
    float LaneHalfWidth,
    Vector3 PlayerStart,
    float PlayerSpeed,
    float RivalLane,
    float RivalSpeed,
    IReadOnlyList<TrackObject> Objects);

/// <summary>The kinds of track object a level file may place.</summary>
public enum TrackObjectKind
{
    /// <summary>A stretch of track that opens the mid-level pop-up (at most one per layout).</summary>
    Popup,

    /// <summary>The end of the run: the character stops here and the level is scored.</summary>
    Finish,
}

/// <summary>A placed object: its index in the file, kind, lane position x, track position z and depth along z.</summary>
public sealed record TrackObject(int Index, TrackObjectKind Kind, float X, float Z, float Depth);
