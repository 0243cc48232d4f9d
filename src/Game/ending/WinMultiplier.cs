using System.Globalization;
using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Runner;
using Game.Services;
using Game.Sewing;
using Spindle;
using SImage = Spindle.Image;

namespace Game.Ending;

/// <summary>
/// The last screen of a level: the level's cash, a pointer swinging over the multipliers, the rewarded payout
/// (multiplied) and the plain one, the interstitial rule of <see cref="GameConstants.LevelPerAd"/>, and the
/// unlock bar that fills 20 points per level and opens the claim panel at 100 %.
/// Every control that ends the level pays: "Stop" pays the plain amount as "collect" does, and the unlock
/// video moves the bar on by one more opening's step. The level completes only once the bar has stopped
/// filling and no claim panel waits for an answer, so neither a step nor a claim is cut off by the next load.
/// </summary>
public sealed class WinMultiplier : Component, IFrameCall
{
    public const string AfterMultiply = "AfterMultiply";
    public const string Unlock = "unlock";

    public SImage? _pointer;
    public SImage? shapeImage;
    public SImage? renderImage;
    public SImage? claimImage;
    public string[] shapes = [];
    public Label? shapePercentText;
    public Widget? _cashPos;
    public float _posX = 10;
    public float _length = 10;
    public float _time = 10;
    public ColorF textColor = new(1, 1, 1, 1);
    public int watchAdsCoins;
    public GameObject? cashPref;
    public bool m_stop;
    public bool once;
    public int currentCoins = 20;
    public Label? currentCoinsText;
    public Label? multiplyCoinsText;
    public Label? m_levelText;

    /// <summary>The card's title: it says so when the rival won the finish (the amount and the flow are the same).</summary>
    public Label? titleText;

    public const string CompleteTitle = "Level complete!";
    public const string LostTitle = "The rival won!";
    public List<GameObject> cashParticles = new();
    public GameObject? cash;
    public GameObject? store;
    public string buttonName = Unlock;
    public int multiplyVal = 2;
    public int shapeIndex;
    public Widget? unlockButton;

    private int shownCoins = int.MinValue;
    private Action? showUnlockPanel;
    private Routine? unlockRoutine;
    private Routine? unlockReward;

    private Animator? PointerAnimator => _pointer?.GetComponent<Animator>();

    protected override void OnEnabled()
    {
        Refresh();
        shapeIndex = Prefs.Store.GetInt(PrefKeys.UnlockShape, 1);
        if (shapeIndex <= 0)
        {
            ShowUnlockBar(false);
            return;
        }
        if (shapeIndex >= shapes.Length)
        {
            LogOnce.Warning(PrefKeys.UnlockShape, $"The stored \"{PrefKeys.UnlockShape}\" is {shapeIndex.ToString(CultureInfo.InvariantCulture)}, which has no picture; the unlock bar is hidden.");
            ShowUnlockBar(false);
            return;
        }
        ShowUnlockBar(true);
        StartUnlock();
    }

    // With nothing to unlock its video would pay nothing, so it goes with the bar.
    private void ShowUnlockBar(bool shown)
    {
        shapeImage?.GameObject.SetActive(shown);
        unlockButton?.GameObject.SetActive(shown);
    }

    private bool UnlockBarShown => shapeIndex > 0 && shapeIndex < shapes.Length;

    public void Refresh()
    {
        m_stop = false;
        once = false;
        currentCoins = PlayerController.m_cash;
        if (currentCoinsText is not null) currentCoinsText.Text = "$ " + GameManager.ScoreShow(currentCoins);
        if (m_levelText is not null) m_levelText.Text = "Level " + Prefs.Store.GetInt(PrefKeys.Level, 1).ToString(CultureInfo.CurrentCulture);
        if (titleText is not null) titleText.Text = GameManager.inst?.LastResultWasWin == false ? LostTitle : CompleteTitle;
        watchAdsCoins = 0;
    }

    void IFrameCall.OnFrame()
    {
        if (m_stop)
        {
            // Returning here also leaves watchAdsCoins at its last value, so the amount paid is
            // the one shown when the pointer stopped.
            if (PointerAnimator is { } frozen) frozen.Enabled = false;
            return;
        }
        if (PointerAnimator is { } anim) anim.Enabled = true;
        // For example, 120 coins under a multiplier of 4 offer 480.
        watchAdsCoins = Multiplied(multiplyVal, currentCoins);
        if (multiplyCoinsText is null) return;
        // The text is rebuilt only when the amount changes.
        if (shownCoins != watchAdsCoins)
        {
            shownCoins = watchAdsCoins;
            multiplyCoinsText.Text = "$ " + GameManager.ScoreShow(watchAdsCoins);
        }
        multiplyCoinsText.Color = textColor;
    }

    /// <summary>The multiplied amount, saturating rather than wrapping past the int range.</summary>
    public static int Multiplied(int multiplier, int coins) => (int)Math.Clamp((long)multiplier * coins, int.MinValue, int.MaxValue);

    /// <summary>
    /// Indexes shapes without a check, so shapeIndex must already lie in range, as OnEnabled
    /// ensures before calling.
    /// </summary>
    public void StartUnlock()
    {
        var sprite = shapes[shapeIndex];
        if (shapeImage is not null) shapeImage.Sprite = sprite;
        var render = Prefs.Store.GetFloat(PrefKeys.Render, 0);
        if (renderImage is not null)
        {
            renderImage.Sprite = sprite;
            renderImage.FillAmount = render;
        }
        // A bar already full in the store goes straight to the claim panel; there is nothing left
        // to animate.
        if (render * 100 >= 100)
        {
            OpenClaim();
            return;
        }
        ShowPercent(render);
        // Two fills running together would both write the bar and the stored progress, so the
        // earlier one is stopped first.
        if (unlockRoutine is { IsRunning: true }) StopRoutine(unlockRoutine);
        unlockRoutine = StartRoutine(UnlockItem());
    }

    private IEnumerator<Wait> UnlockItem()
    {
        var prefs = Prefs.Store;
        var value = prefs.GetFloat(PrefKeys.Render, 0);
        // Capped at 1: a stored 0.9 fills to 1, not 1.1. From 0 the target is 0.2, reached in
        // about 20 steps of 0.035 s, or 0.7 s.
        var maxvalue = MathF.Min(prefs.GetFloat(PrefKeys.Render, 0) + 0.2f, 1f);
        while (value < maxvalue)
        {
            if (renderImage is not null) renderImage.FillAmount = value;
            ShowPercent(value);
            value += 0.01f;
            yield return Wait.Seconds(0.035);
        }
        yield return Wait.Seconds(0.5);
        // Progress is stored only here, so a fill stopped earlier leaves the old value and the
        // next one starts from it. The loop ends only once value has reached maxvalue, so a target
        // of 1 passes the 100 % test below.
        prefs.SetFloat(PrefKeys.Render, value);
        if (prefs.GetFloat(PrefKeys.Render, 0) * 100 >= 100) OpenClaim();
    }

    private void ShowPercent(float value)
    {
        if (shapePercentText is not null) shapePercentText.Text = string.Format(CultureInfo.CurrentCulture, "{0:0.}", value * 100) + "%";
    }

    private void OpenClaim()
    {
        if (claimImage is not null && renderImage is not null) claimImage.Sprite = renderImage.Sprite;
        UIManager.inst?.ShowClaimUI();
    }

    /// <summary>Icons of the rewarded coin animation: the slot of the coin counter's x on the 2-3-4-5-4-3-2 bar.</summary>
    public int CalculateMultiplier() => MultiplierAt(_cashPos?.AnchoredPosition.X ?? 0);

    public static int MultiplierAt(float x)
    {
        // Slots are 130 wide, counted from x = 450: x = 10 gives 440 / 130 = 3.38, slot 3,
        // multiplier 5. Positions beyond the seven slots fall back to 2.
        var slot = (int)MathF.Abs((x - 450) / 130);
        return slot is >= 0 and < 7 ? PointerSwing.Bar[slot] : 2;
    }

    public void WatchVideo(bool val)
    {
        // Ignores a second press, and a press after another choice has already stopped the
        // pointer.
        if (m_stop) return;
        m_stop = true;
        // Must be set before the ad is requested, because GetRewardedCoins reads it to decide
        // whether the reward pays out.
        buttonName = val ? AfterMultiply : Unlock;
        if (MaxAdsManager.HasInstance) MaxAdsManager.Instance.ShowRewardedAd(GetRewardedCoins);
    }

    public void GetRewardedCoins()
    {
        if (once) return;
        if (buttonName == Unlock)
        {
            once = true;
            if (UnlockBarShown) unlockReward = StartRoutine(UnlockReward());
            ScheduleUnlockPanel();
            return;
        }
        if (buttonName != AfterMultiply) return;
        once = true;
        AnalyticsEvents.WinScoreDoubled();
        StartRoutine(RewardedCoinsWatchVideo(CalculateMultiplier()));
        GameManager.inst?.UpdateCoins(watchAdsCoins);
        ScheduleUnlockPanel();
    }

    // The unlock video's reward is one more opening's step, by the same rule: the opening's own step (still
    // filling when the video was quick) finishes and stores first, then the next starts from what it stored.
    private IEnumerator<Wait> UnlockReward()
    {
        if (unlockRoutine is { IsRunning: true } opening) yield return Wait.For(opening);
        // A full bar is already the claim panel's; the next step starts from the store's new pick.
        if (ClaimOpen) yield return Wait.While(claimOpen);
        unlockRoutine = StartRoutine(UnlockItem());
    }

    private static bool ClaimOpen => UIManager.inst?.ui_claimpanel is { ActiveSelf: true };

    private static readonly Func<bool> claimOpen = () => ClaimOpen;

    public void GetCoins()
    {
        m_stop = true;
        if (once) return;
        StartRoutine(GetCoinsAnimation());
        ScheduleUnlockPanel();
        // Blocks a second plain payout, and also a reward callback that arrives later.
        once = true;
    }

    /// <summary>
    /// Stops the swing (or starts it again when a video that paid nothing left it stopped) and pays the plain
    /// amount exactly as <see cref="GetCoins"/> does: a visible control that ends the level never throws its
    /// coins away.
    /// </summary>
    public void StopPointer()
    {
        if (once) return;
        m_stop = !m_stop;
        StartRoutine(GetCoinsAnimation());
        ScheduleUnlockPanel();
        once = true;
    }

    // The name is the original design's: this completes the level (the unlock bar is StartUnlock's). It waits
    // for a bar still filling and for an open claim panel, whose answer would otherwise be lost with the scene.
    public void ShowUnlockPanel()
    {
        if (unlockRoutine is { IsRunning: true } || unlockReward is { IsRunning: true } || ClaimOpen)
        {
            showUnlockPanel ??= ShowUnlockPanel;
            Invoke(nameof(ShowUnlockPanel), 0.1, showUnlockPanel);
            return;
        }
        GameManager.inst?.LevelComplete();
        Refresh();
    }

    private void ScheduleUnlockPanel()
    {
        showUnlockPanel ??= ShowUnlockPanel;
        // The 2.5 s leave room for the coin routines: the plain one takes 0.1 + 5 × 0.1 + 0.7 =
        // 1.3 s and credits the coins at its end, before the level completes.
        Invoke(nameof(ShowUnlockPanel), 2.5, showUnlockPanel);
    }

    /// <summary>True when the plain payout of <paramref name="level"/> is followed by an interstitial.</summary>
    public static bool InterstitialAfter(int level, int levelPerAd) => levelPerAd != 0 && level % levelPerAd == 0;

    private IEnumerator<Wait> GetCoinsAnimation()
    {
        yield return Wait.Seconds(0.1);
        for (var i = 0; i < 5; i++)
        {
            SpawnCoin(currentCoinsText, SceneSlots.AmountBox.CashCoinSpot);
            yield return Wait.Seconds(0.1);
            Haptics.Medium();
            if (SoundManager.Live is { } sound) sound.Play(sound.s_coin);
        }
        yield return Wait.Seconds(0.7);
        ClearCoins();
        GameManager.inst?.UpdateCoins(currentCoins);
        var level = GameManager.inst?.m_currentLevel ?? 0;
        // With LevelPerAd at 3, levels 3 and 6 qualify; 0 turns the rule off and avoids a division
        // by zero.
        if (InterstitialAfter(level, GameConstants.LevelPerAd) && MaxAdsManager.HasInstance) MaxAdsManager.Instance.ShowInterstitialAd();
    }

    private IEnumerator<Wait> RewardedCoinsWatchVideo(int a)
    {
        yield return Wait.Seconds(0.1);
        // Five icons more than the multiplier, so 5 gives 10 icons and a routine of about 1.8 s.
        for (var i = 0; i < a + 5; i++)
        {
            SpawnCoin(multiplyCoinsText, SceneSlots.AmountBox.MultipliedCoinSpot);
            yield return Wait.Seconds(0.1);
            Haptics.Medium();
            if (SoundManager.Live is { } sound) sound.Play(sound.s_coin);
        }
        yield return Wait.Seconds(0.7);
        ClearCoins();
    }

    // A coin icon starts at a child of the amount's box and flies to the coin counter in 1 s.
    private void SpawnCoin(Label? amount, int spotSlot)
    {
        if (cash?.GetComponent<ObjectTemplate>() is not { } template || _cashPos?.Transform.Parent is not { } counterParent) return;
        var box = amount?.Transform.Parent;
        // Falls back to the label's own centre when the box lacks that child or the child has no
        // Widget.
        var from = box is not null && box.ChildCount > spotSlot && box.GetChild(spotSlot).GameObject.GetComponent<Widget>() is { } spot
            ? spot.Rect.Center
            : amount?.Rect.Center ?? Vector2.Zero;
        var coin = template.Create(counterParent);
        if (coin is null) return;
        coin.SetActive(true);
        coin.Transform.LocalScale = Vector3.One;
        // Listed before the Widget check, so that ClearCoins also destroys a coin that cannot fly.
        cashParticles.Add(coin);
        if (coin.GetComponent<Widget>() is not { } w) return;
        // Anchors at zero and a centred pivot let the rect centres serve directly as anchored
        // positions.
        w.AnchorMin = w.AnchorMax = Vector2.Zero;
        w.Pivot = new Vector2(0.5f, 0.5f);
        w.AnchoredPosition = from;
        var to = _cashPos.Rect.Center;
        // One tween per axis; each rewrites only its own coordinate and keeps the other's current
        // value.
        World.Tweens.To(() => w.AnchoredPosition.X, x => w.AnchoredPosition = w.AnchoredPosition with { X = x }, to.X, 1f, coin);
        World.Tweens.To(() => w.AnchoredPosition.Y, y => w.AnchoredPosition = w.AnchoredPosition with { Y = y }, to.Y, 1f, coin);
    }

    private void ClearCoins()
    {
        if (_cashPos is not null)
        {
            // The scale is read before shrinking so the counter can spring back to it in 0.25 s.
            var own = _cashPos.Transform.LocalScale;
            _cashPos.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0);
            _cashPos.Transform.ScaleTo(own, 0.25f);
        }
        foreach (var coin in cashParticles) Destroy(coin);
        // Emptied so the next payout does not destroy these coins again.
        cashParticles.Clear();
    }
}
