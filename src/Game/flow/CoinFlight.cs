using System.Globalization;
using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Platform;
using Spindle;
using Spindle.Platform;
using SImage = Spindle.Image;

namespace Game.Flow;

/// <summary>
/// Coins already paid, shown arriving: a few coin icons fly from where they were earned to the coin counter,
/// which holds the old total until the first lands and then counts to the new one. The coins are in the wallet
/// before the flight starts, so leaving the screen (or a kill) mid-flight loses nothing.
/// </summary>
public static class CoinFlight
{
    public const float Seconds = 0.8f;
    public const float Stagger = 0.07f;

    public static void Fly(World world, Widget from, Label counter, int before, int paid)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(counter);
        if (counter.Canvas?.GameObject.Transform is not { } root) return;
        counter.Text = GameManager.ScoreShow(before);
        // Made now: the last coin may land on a frame of a run just begun, which must make no garbage.
        var total = GameManager.ScoreShow(Prefs.Store.GetInt(PrefKeys.Coins, before + paid));
        var start = from.Rect.Center;
        var end = counter.Rect.Center;
        var icons = Math.Clamp(paid / 25, 4, 10);
        for (var i = 0; i < icons; i++)
        {
            var coin = world.CreateObject("Flying Coin", root);
            var image = coin.AddComponent<SImage>();
            image.Sprite = UiBuild.CoinSprite;
            image.RaycastTarget = false;
            image.AnchorMin = image.AnchorMax = Vector2.Zero;
            image.Pivot = new Vector2(0.5f, 0.5f);
            image.Size = new Vector2(72, 72);
            // A small fan around the start, so the coins read as a handful, not one.
            var angle = i * 2.4f;
            image.AnchoredPosition = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 40f;
            var delay = i * Stagger;
            world.Tweens.To(() => image.AnchoredPosition.X, x => image.AnchoredPosition = image.AnchoredPosition with { X = x }, end.X, Seconds, coin).SetDelay(delay);
            var last = i == icons - 1;
            world.Tweens.To(() => image.AnchoredPosition.Y, y => image.AnchoredPosition = image.AnchoredPosition with { Y = y }, end.Y, Seconds, coin).SetDelay(delay)
                .OnComplete(() =>
                {
                    if (coin.IsDestroyed) return;
                    world.Destroy(coin);
                    if (GameConstants.RunUnderWay)
                    {
                        // The player set off before the coins landed: the count is all that is left to show.
                        if (last && !counter.IsDestroyed) counter.Text = total;
                        return;
                    }
                    Haptics.Light();
                    if (SoundManager.Live is { } sound) sound.Play(sound.s_coin);
                    if (!last || counter.IsDestroyed) return;
                    counter.Text = total;
                    counter.Transform.Parent?.PunchScale(new Vector3(0.15f, 0.15f, 0f), 0.25f, vibrato: 4);
                });
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Coins paid: {paid} ({before} → {before + paid})."));
    }
}
