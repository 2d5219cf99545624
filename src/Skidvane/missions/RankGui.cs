using System.Collections;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>
/// The rank ladder screen: the twelve ranks in a row, scrolled so the player's own is centred, highlighted and
/// full size (the others smaller), its name as the title, and a level bar filling from the rank's threshold up to
/// the player's experience. The top rank earns a congratulation. Runs on real time: the game is paused meanwhile.
/// </summary>
public sealed class RankGui : Component
{
    public const float OtherRankScale = 0.75f;

    /// <summary>The content's travel from the first rank to the last.</summary>
    public const float ScrollWidth = 1980f;

    public const float SliderSpeed = 0.8f;

    public int Rank = 5;
    public List<RankOne> AllRankUI = new();
    public RectTransform? SelectSprite;
    public RectTransform? ContentScroll;

    /// <summary>The scroll fraction for a rank fraction in [0, 1].</summary>
    public Func<float, float> ContentScrollCurve = static f => f;

    public Text? txtNamerank;
    public GameObject? Congrats;
    public Slider? LevelSlider;

    protected override void Awake() => AllRankUI = [.. GetComponentsInChildren<RankOne>(true)];

    protected override void OnEnable()
    {
        Partners.Optional<Tutorial>()?.StopTutorialRank();
        float xp = Settings.Get(SettingsKeys.XP);
        int level = Utils.LevelFromXP(xp);
        Rank = Utils.LevelToText(level);
        int from = Utils.LevelGetXP(level);
        int to = Utils.LevelGetXP(level + 1);

        SelectSprite?.GameObject.SetActive(false);
        Congrats?.SetActive(Rank == 12);
        for (int i = 0; i < AllRankUI.Count; i++)
        {
            // The current rank is shown full size again, in case it was an other rank when the screen last showed.
            float scale = i == Rank - 1 ? 1f : OtherRankScale;
            AllRankUI[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (ContentScroll is not null)
        {
            Vector2 at = ContentScroll.AnchoredPosition;
            ContentScroll.AnchoredPosition = new Vector2(-ScrollWidth * ContentScrollCurve(Rank / 12f), at.Y);
        }
        StartCoroutine(SetSelection());
        if (Current is { } entry && txtNamerank is not null) txtNamerank.Content = entry.rankName.ToUpperInvariant();
        if (LevelSlider is not null)
        {
            LevelSlider.MinValue = from;
            LevelSlider.MaxValue = to;
            if (Config.DEBUG) Log.Info($"minXP : {from} - maxXP : {to} - XP : {xp} - Level : {level}");
            StartCoroutine(SliderLerp(LevelSlider.MinValue, xp, SliderSpeed));
        }
    }

    private RankOne? Current => Rank >= 1 && Rank <= AllRankUI.Count ? AllRankUI[Rank - 1] : null;

    /// <summary>Moves the highlight onto the current rank a frame later, and restarts its animation.</summary>
    public IEnumerator SetSelection()
    {
        yield return null;
        if (SelectSprite is null || Current?.GameObject.GetComponent<RectTransform>() is not { } entry) yield break;
        SelectSprite.AnchoredPosition = new Vector2(entry.AnchoredPosition.X, SelectSprite.AnchoredPosition.Y);
        StartCoroutine(Utils.DesactiveThenActive(SelectSprite.GameObject));
    }

    /// <summary>Fills the level bar from <paramref name="start"/> to <paramref name="goal"/>, at <paramref name="speed"/> of the way per real second.</summary>
    public IEnumerator SliderLerp(float start, float goal, float speed)
    {
        if (LevelSlider is null) yield break;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.UnscaledDeltaTime * speed;
            LevelSlider.Value = start + (goal - start) * MathF.Min(t, 1f);
            yield return null;
        }
        LevelSlider.Value = goal;
    }
}
