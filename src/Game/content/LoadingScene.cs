using System.Numerics;
using Game.Platform;
using Game.Services;
using Game.Startup;
using Spindle;

namespace Game.Content;

/// <summary>Scene 1: the loading bar, and the managers that persist from here on (the first copy of each wins).</summary>
internal static class LoadingScene
{
    public static void Build(World world)
    {
        world.CreateObject(nameof(FirebaseRemote)).AddComponent<FirebaseRemote>();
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
        UiBuild.Label(world, "Title", canvas, "Stitchtime", 140, new Vector2(0.5f, 0.35f), new Vector2(1000, 220), bold: true);
        var bar = world.CreateObject("LoadingBar", canvas).AddComponent<Slider>(s =>
        {
            // A bar to watch, not a control.
            s.Interactable = false;
            s.DisabledColor = UiBuild.Paper;
            s.FillColor = UiBuild.Rose;
            s.HandleSize = 0;
            s.Place(new Vector2(0.5f, 0.62f), new Vector2(800, 60));
        });
        var label = UiBuild.Label(world, "LoadingText", canvas, "0%", 60, new Vector2(0.5f, 0.62f), new Vector2(400, 90), new Vector2(0, 100), bold: true);
        world.CreateObject("Loader").AddComponent<SmoothLoader>(l =>
        {
            l.progressBar = bar;
            l.m_LoadingText = label;
        });
    }
}
