using Spindle;

namespace Stitchtime;

/// <summary>A label as the window drew it: its place in the draw list, its text's box in window pixels and its size in pixels.</summary>
internal readonly record struct DrawnText(Label Label, int DrawIndex, UiRect Box, float PixelSize);
