using System.Numerics;
using Game.Ending;
using Game.Flow;
using Spindle;

namespace Game.Content;

/// <summary>The finish result: a ribbon where the tallies were, below the stage, with the result and both totals; hidden until the tally ends.</summary>
internal static class FinishResultBuilder
{
    public static GameObject Build(World world, Transform root)
    {
        var cover = UiBuild.Panel(world, "Finish Result", root, ColorF.Clear);
        cover.BlocksSteering = true;
        var ribbon = UiBuild.Panel(world, "Ribbon", cover.Transform, ColorF.White, p =>
        {
            p.Place(new Vector2(0.5f, 0.78f), new Vector2(940, 300));
            p.CornerRadius = 60;
        });
        var title = UiBuild.Label(world, "Title", ribbon.Transform, "", 110, new Vector2(0.5f, 0.38f), new Vector2(900, 150), bold: true);
        title.Color = ColorF.White;
        title.Outline = new ColorF(0.16f, 0.14f, 0.24f, 0.85f);
        var totals = UiBuild.Label(world, "Totals", ribbon.Transform, "", 56, new Vector2(0.5f, 0.76f), new Vector2(900, 80));
        totals.Color = ColorF.White;
        cover.GameObject.AddComponent<FinishResult>(r =>
        {
            r.title = title;
            r.totals = totals;
            r.ribbon = ribbon;
            r.winSound = SoundBank.WinClip;
            r.loseSound = SoundBank.LoseClip;
        });
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }
}
