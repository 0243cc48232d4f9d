/*
 * Creates a clear panel, hangs the banner's tails, ribbon, stars and labels under it, and hands
 * those pieces with the two sounds to a FinishResult component on the same panel. The title and
 * totals start as empty text. The returned object is switched off, so the caller has to keep it
 * and activate it.
 */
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
        // A ribbon banner: two folded tails behind its ends, the band, and three stars over it.
        var tails = new Panel[2];
        for (var k = 0; k < 2; k++)
        {
            // With side -1 or 1 the tails are centred at x -440 and 440. At 200 wide the right one
            // spans 340 to 540, so 70 shows past the ribbon's end at 470. They are created before
            // the ribbon so that it covers the rest.
            var side = k == 0 ? -1 : 1;
            tails[k] = UiBuild.Panel(world, k == 0 ? "Tail Left" : "Tail Right", cover.Transform, ColorF.White, p =>
            {
                p.Place(new Vector2(0.5f, 0.8f), new Vector2(200, 200), new Vector2(side * 440, 70));
                p.CornerRadius = 24;
                p.RaycastTarget = false;
            });
        }
        var ribbon = UiBuild.Panel(world, "Ribbon", cover.Transform, ColorF.White, p =>
        {
            p.Place(new Vector2(0.5f, 0.78f), new Vector2(940, 300));
            p.CornerRadius = 60;
        });
        var stars = new Image[3];
        for (var k = 0; k < 3; k++)
        {
            // The middle star is 170 wide and the outer two 130, at x -170, 0 and 170 from the
            // ribbon's top edge. Negative y lifts them, the middle one 26 higher.
            var big = k == 1;
            stars[k] = world.CreateObject("Star", ribbon.Transform).AddComponent<Image>();
            stars[k].Sprite = "star";
            stars[k].RaycastTarget = false;
            stars[k].Place(new Vector2(0.5f, 0f), new Vector2(big ? 170 : 130, big ? 170 : 130), new Vector2((k - 1) * 170, big ? -78 : -52));
        }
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
            r.tails = tails;
            r.stars = stars;
            r.winSound = SoundBank.WinClip;
            r.loseSound = SoundBank.LoseClip;
        });
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }
}
