using Game.Core;
using Game.Platform;
using Spindle;

namespace Game.Flow;

/// <summary>
/// Small sounds that answer what the player does, beside the sound manager: thread winding onto a spool or into
/// a machine zips in a run that climbs in pitch (each light haptic pulse is one wind), and coins spent tick, or
/// chime when a purchase takes a good handful at once. Looks and sound only: nothing here is read by a rule.
/// </summary>
public sealed class FeedbackCues : Component, IFrameCall
{
    /// <summary>Coins spent at once from which a purchase chimes instead of ticking.</summary>
    public const int PurchaseCoins = 30;

    private const double WindGap = 0.07;
    private const double RunEnds = 0.5;

    private int _pulses = -1;
    private int _coins = int.MinValue;
    private double _lastWind = double.NegativeInfinity;
    private double _lastTick = double.NegativeInfinity;
    private int _run;

    void IFrameCall.OnFrame()
    {
        var sound = GetComponent<SoundManager>();
        var now = World.Clock.HostTime;
        var total = Haptics.Total;
        if (_pulses < 0 || total < _pulses) _pulses = total;
        if (total > _pulses)
        {
            var light = false;
            for (var age = 0; age < Math.Min(total - _pulses, Haptics.RecentCount); age++)
            {
                if (Haptics.Recent(age).Kind == HapticKind.Light) light = true;
            }
            _pulses = total;
            if (light && now - _lastWind >= WindGap)
            {
                _run = now - _lastWind > RunEnds ? 0 : Math.Min(_run + 1, 12);
                _lastWind = now;
                sound?.PlayCue(SoundBank.WindClip, 1f + 0.05f * _run, 0.8f);
            }
        }

        var coins = Prefs.Store.GetInt(PrefKeys.Coins, 0);
        if (_coins != int.MinValue && coins < _coins)
        {
            if (_coins - coins >= PurchaseCoins) sound?.PlayCue(SoundBank.BuyClip);
            else if (now - _lastTick >= WindGap)
            {
                _lastTick = now;
                sound?.PlayCue(SoundBank.CoinClip, 1.2f, 0.7f);
            }
        }
        _coins = coins;
    }
}
