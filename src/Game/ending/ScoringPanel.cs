using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Runner;
using Spindle;

namespace Game.Ending;

/// <summary>
/// The score panel of the finish stage: both runners' dress prices fly onto their totals, one dress per 1.1 s
/// and side by side, the player's starting from the level's cash. After (the larger dress count + 2) seconds
/// the totals are compared (a tie is the player's win) and the result is shown.
/// </summary>
public sealed class ScoringPanel : Component
{
    public int scorePlayer;
    public int scoreAi;
    public Label? scoreTextPlayer;
    public Label? scoreTextAi;
    public GameObject? scoreTagPlayer;
    public GameObject? scoreTagAi;
    public Vector3 tagPositionPlayer;
    public Vector3 tagPositionAi;
    public Emitter? particlePlayer;
    public Emitter? particleAi;

    private Action? completeScore;

    protected override void OnEnabled()
    {
        scorePlayer = PlayerController.m_cash;
        scoreAi = 0;
        Show(scoreTextPlayer, scorePlayer);
        Show(scoreTextAi, scoreAi);
        tagPositionPlayer = PositionOf(scoreTagPlayer);
        tagPositionAi = PositionOf(scoreTagAi);
        scoreTagPlayer?.SetActive(false);
        scoreTagAi?.SetActive(false);
        StartRoutine(AnimateScorePlayer());
        StartRoutine(AnimateScoreAi());
        completeScore ??= CompleteScore;
        var wait = Math.Max(GameConstants.collectedDresses.Count, GameConstants.collectedDressesAi.Count) + 2;
        Invoke(nameof(CompleteScore), wait, completeScore);
    }

    public void CompleteScore()
    {
        PlayerController.m_cash = scorePlayer;
        GameManager.inst?.CompleteScoring(scorePlayer >= scoreAi);
        UIManager.inst?.ShowFinishResult(scorePlayer, scoreAi);
    }

    private IEnumerator<Wait> AnimateScorePlayer() =>
        Tally(GameConstants.collectedDresses, GameConstants.collectedDressPrice, scoreTagPlayer, tagPositionPlayer, scoreTextPlayer, particlePlayer, 1f, price => scorePlayer = GameManager.SaturatingAdd(scorePlayer, price), () => scorePlayer);

    private IEnumerator<Wait> AnimateScoreAi() =>
        Tally(GameConstants.collectedDressesAi, GameConstants.collectedDressPriceAi, scoreTagAi, tagPositionAi, scoreTextAi, particleAi, 0.8f, price => scoreAi = GameManager.SaturatingAdd(scoreAi, price), () => scoreAi);

    // One side's tally: each price tag flies 1 s towards the total, lands at 0.6 s, is gone at 0.9 s; 1.1 s per dress.
    // Each landing price sounds a note, a step higher for each dress (the rival's side lower and softer).
    private IEnumerator<Wait> Tally(List<int> dresses, List<int> prices, GameObject? tag, Vector3 start, Label? total, Emitter? burst, float pitch, Action<int> add, Func<int> read)
    {
        yield return Wait.Seconds(1);
        for (var i = 0; i < dresses.Count; i++)
        {
            var price = i < prices.Count ? prices[i] : 0;
            if (tag is not null)
            {
                SetPosition(tag, start);
                if (SceneSlots.Captioned.CaptionOf(tag.Transform) is { } text)
                {
                    text.Text = price.ToString(CultureInfo.CurrentCulture);
                }
                tag.SetActive(true);
                FlyTo(tag, PositionOf(total?.GameObject));
            }
            yield return Wait.Seconds(0.6);
            burst?.Play();
            SoundManager.Live?.PlayCue(SoundBank.TallyClip, pitch * (1f + 0.06f * i), pitch < 1f ? 0.6f : 1f);
            add(price);
            Show(total, read());
            yield return Wait.Seconds(0.3);
            if (tag is not null)
            {
                tag.KillTweens();
                tag.SetActive(false);
            }
            yield return Wait.Seconds(0.2);
        }
        tag?.SetActive(false);
    }

    private void FlyTo(GameObject tag, Vector3 target)
    {
        if (tag.GetComponent<Widget>() is not { } w) return;
        var tweens = World.Tweens;
        tweens.To(() => w.AnchoredPosition.X, x => w.AnchoredPosition = w.AnchoredPosition with { X = x }, target.X, 1f, tag);
        tweens.To(() => w.AnchoredPosition.Y, y => w.AnchoredPosition = w.AnchoredPosition with { Y = y }, target.Y, 1f, tag);
    }

    // Tags and totals share one parent and one anchor, so their anchored positions are one coordinate system.
    private static Vector3 PositionOf(GameObject? obj) =>
        obj?.GetComponent<Widget>() is { } w ? new Vector3(w.AnchoredPosition, 0) : Vector3.Zero;

    private static void SetPosition(GameObject obj, Vector3 position)
    {
        if (obj.GetComponent<Widget>() is { } w) w.AnchoredPosition = new Vector2(position.X, position.Y);
    }

    private static void Show(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.CurrentCulture);
    }
}
