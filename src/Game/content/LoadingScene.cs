/*
 * Builds the start-up scene in code and leaves the loading itself to the components it creates.
 * Build makes the manager objects first, then a canvas with backdrop, title art, bar and
 * percentage label, and last a SmoothLoader that is handed the bar and the label. TitleArt puts
 * the logo together from panels, labels and one needle image, then gives the needle and the
 * stitches to a TitleStitch component. Objects are made before the components that point at them,
 * so the statements cannot be reordered freely.
 */
using System.Numerics;
using Game.Platform;
using Game.Services;
using Game.Startup;
using Spindle;

namespace Game.Content;

/// <summary>Scene 1: the loading bar, and the managers that persist from here on (the first copy of each wins).</summary>
internal static class LoadingScene
{
    // The title on a ribbon of cloth, a needle sewing a row of stitches under it, a thread spool on each side.
    private static void TitleArt(World world, Transform canvas)
    {
        // A clear box that draws nothing itself: the ribbon, texts, spools, stitches and needle
        // are its children, so their anchors are fractions of these 1000 by 560 units and the logo
        // moves as one piece.
        var art = world.CreateObject("Title Art", canvas).AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Place(new Vector2(0.5f, 0.36f), new Vector2(1000, 560)); });
        UiBuild.Panel(world, "Ribbon", art.Transform, UiBuild.Paper, p => { p.Place(new Vector2(0.5f, 0.36f), new Vector2(780, 230)); p.CornerRadius = 60; });
        UiBuild.Label(world, "Title", art.Transform, "Stitchtime", 128, new Vector2(0.5f, 0.35f), new Vector2(740, 200), bold: true).Color = UiBuild.Rose;
        UiBuild.Label(world, "Tagline", art.Transform, "Sew your way through three centuries of fashion", 40, new Vector2(0.5f, 0.88f), new Vector2(940, 70)).Color = UiBuild.Ink.WithAlpha(0.75f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var spool = world.CreateObject("Spool", art.Transform).AddComponent<Panel>(p =>
            {
                p.Color = ColorF.Clear;
                // With side at -1 and 1 the x anchors come out as 0.05 and 0.95, one spool near
                // each end of the box.
                p.Place(new Vector2(0.5f + side * 0.45f, 0.36f), new Vector2(100, 190));
            });
            UiBuild.Panel(world, "Thread", spool.Transform, UiBuild.Rose, p => { p.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 150)); p.CornerRadius = 14; });
            foreach (var y in (ReadOnlySpan<float>)[0.07f, 0.93f])
            {
                UiBuild.Panel(world, "Flange", spool.Transform, new ColorF(0.86f, 0.66f, 0.46f), p => { p.Place(new Vector2(0.5f, y), new Vector2(100, 26)); p.CornerRadius = 12; });
            }
        }
        var stitches = new Widget[14];
        for (var i = 0; i < stitches.Length; i++)
        {
            // Centres the row for any number of stitches: with 14, x runs from -6.5 * 56 = -364 to
            // 364, and stitches 34 wide leave gaps of 22.
            var x = (i - (stitches.Length - 1) / 2f) * 56f;
            stitches[i] = UiBuild.Panel(world, "Stitch", art.Transform, UiBuild.Rose, p =>
            {
                p.Place(new Vector2(0.5f, 0.72f), new Vector2(34, 12));
                p.AnchoredPosition = new Vector2(x, 0);
                p.CornerRadius = 6;
            });
        }
        var needle = world.CreateObject("Needle", art.Transform).AddComponent<Image>(i =>
        {
            i.Sprite = UiBuild.NeedleSprite;
            i.Place(new Vector2(0.5f, 0.62f), new Vector2(60, 180));
        });
        art.GameObject.AddComponent<TitleStitch>(t =>
        {
            t.needle = needle;
            t.stitches = stitches;
        });
    }

    public static void Build(World world)
    {
        world.CreateObject(nameof(FirebaseRemote)).AddComponent<FirebaseRemote>();
        // Both ad components sit on this one object, which Data receives below, so it has to exist
        // before Data is built.
        var ads = world.CreateObject("AdsManager");
        ads.AddComponent<MaxAdsManager>();
        ads.AddComponent<AdmobAdsManager>();
        world.CreateObject("SoundManager").AddComponent<PersistentObject>();
        world.CreateObject(nameof(Data)).AddComponent<Data>(d =>
        {
            d.AdsManager = ads;
            d.admobConsentTest = PlatformServices.Settings.ConsentTestMode;
        });

        var canvas = UiBuild.Canvas(world, "Canvas");
        UiBuild.Panel(world, "Backdrop", canvas, UiBuild.Backdrop);
        TitleArt(world, canvas);
        var bar = world.CreateObject("LoadingBar", canvas).AddComponent<Slider>(s =>
        {
            // A bar to watch, not a control.
            s.Interactable = false;
            s.DisabledColor = UiBuild.Paper;
            s.FillColor = UiBuild.Rose;
            s.HandleSize = 0;
            s.Place(new Vector2(0.5f, 0.62f), new Vector2(800, 60));
        });
        // Shares the bar's anchor and adds 100 units downwards, so the text stays just below the
        // bar wherever that anchor falls.
        var label = UiBuild.Label(world, "LoadingText", canvas, "0%", 60, new Vector2(0.5f, 0.62f), new Vector2(400, 90), new Vector2(0, 100), bold: true);
        world.CreateObject("Loader").AddComponent<SmoothLoader>(l =>
        {
            l.progressBar = bar;
            l.m_LoadingText = label;
        });
    }
}
