/*
 * Steps the Utils routines frame by frame at 60 frames a second and checks what they show or play
 * on the way as well as where they end. Host supplies an engine and an object, a RoutineHost
 * component on that object starts the routine, and each engine.Frame call moves it on. The sound
 * tests also add an audio system and build a HUD, whose audioIncrement source is the tick they
 * listen to. That HUD is destroyed in a finally block so that it does not outlive a failed
 * assertion.
 */
using System.Globalization;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

public class UtilsRoutineTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A component to run routines on, and the texts a counter showed frame by frame.</summary>
    private static (GameEngine Engine, GameObject Host) Host()
    {
        // The expected texts use a comma between thousands, so the culture is pinned to keep the
        // machine's own settings out of the result.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var engine = ContentEngine.Create();
        return (engine, new GameObject("Host"));
    }

    /// <summary>
    /// Runs one silent count and returns the label's text before the first frame and after each
    /// frame. The list therefore has frames + 1 entries, and index i is the text after i frames.
    /// </summary>
    private static List<string> Count(int start, int goal, int frames)
    {
        (GameEngine engine, GameObject host) = Host();
        Text text = UiFactory.Label(UiFactory.Canvas("HUD"), "Coins", "");
        var runner = host.AddComponent<RoutineHost>();
        runner.StartCoroutine(Utils.TextFromTo(start, goal, text, 0.6f, 0f, false));
        var shown = new List<string> { text.Content };
        for (int i = 0; i < frames; i++)
        {
            engine.Frame(Frame);
            shown.Add(text.Content);
        }
        return shown;
    }

    [Fact]
    public void ACountUpRisesThroughTheGroupedNumbersAndEndsOnTheGoal()
    {
        // At a rate of 0.6 the count needs 1 / 0.6 s, about 100 frames; 150 frames leave time to
        // see that the goal stays put.
        List<string> shown = Count(4400, 4500, 150);
        List<int> values = shown.Select(s => int.Parse(s, NumberStyles.AllowThousands, CultureInfo.InvariantCulture)).ToList();

        Assert.Equal("4,400", shown[0]);
        Assert.Equal("4,500", shown[^1]);
        // Pairs each value with the next one, so a single step backwards fails the test.
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.Contains(values, v => v is > 4400 and < 4500);
        int ended = shown.IndexOf("4,500");
        Assert.InRange(ended * Frame, 1.55f, 1.75f); // 1 / 0.6 seconds
    }

    [Fact]
    public void ACountDownFallsToTheGoal()
    {
        List<string> shown = Count(2000, 7, 150);
        Assert.Equal("07", shown[^1]);
        // Between 2000 and 7 a text starting with "1," can only be 1,000 to 1,999, which shows
        // that the count passed through values and did not jump to the goal.
        Assert.Contains(shown, s => s == "1,000" || s.StartsWith("1,", StringComparison.Ordinal));
    }

    [Fact]
    public void ACountToTheSameNumberShowsItUntilTheTimeIsUp()
    {
        List<string> shown = Count(300, 300, 150);
        Assert.All(shown.Skip(1), s => Assert.Equal("300", s));
    }

    [Fact]
    public void TheCountSoundTicksWhileACountRunsAndStopsWithTheLastCount()
    {
        (GameEngine engine, GameObject host) = Host();
        engine.AddSystem(new AudioSystem());
        Skidvane.Content.Hud hud = HudBuilder.Build(new HudOptions { Clips = GameSounds.Library, ThirdParty = null });
        try
        {
            AudioSource tick = hud.Manager.audioIncrement!;
            var runner = host.AddComponent<RoutineHost>();
            Text first = UiFactory.Label(UiFactory.Canvas("Result"), "Coins", ""), second = UiFactory.Label(UiFactory.Canvas("Bonus"), "Coins", "");
            Routine a = runner.StartCoroutine(Utils.TextFromTo(4400, 5400, first, 0.6f, 0f, true));
            var heard = new List<bool>();
            Routine? b = null;
            for (int i = 0; i < 400; i++)
            {
                // The second count starts 60 frames in, while the first still has about 40 to go.
                // They overlap until about frame 100, and the second runs alone to about frame
                // 160.
                if (i == 60) b = runner.StartCoroutine(Utils.TextFromTo(5400, 6400, second, 0.6f, 0f, true));
                engine.Frame(Frame);
                heard.Add(tick.IsPlaying);
                // While either count runs the tick sounds; the first one ending does not silence the second.
                if (a.IsRunning || b is { IsRunning: true }) Assert.True(tick.IsPlaying, $"silent at frame {i} while a count runs");
            }

            Assert.Equal("6,400", second.Content);
            // The last audible frame must match the end of the second count, and everything after
            // it must be silent.
            int last = heard.LastIndexOf(true);
            Assert.InRange(last * Frame, 60 * Frame + 1.55f, 60 * Frame + 1.75f); // the second count's 1 / 0.6 seconds
            Assert.All(heard.Skip(last + 1), playing => Assert.False(playing));
        }
        finally
        {
            GameObject.DestroyImmediate(hud.Root);
        }
    }

    [Fact]
    public void ACountWithoutSoundLeavesTheTickSilent()
    {
        (GameEngine engine, GameObject host) = Host();
        engine.AddSystem(new AudioSystem());
        Skidvane.Content.Hud hud = HudBuilder.Build(new HudOptions { Clips = GameSounds.Library, ThirdParty = null });
        try
        {
            host.AddComponent<RoutineHost>().StartCoroutine(Utils.TextFromTo(0, 100, UiFactory.Label(UiFactory.Canvas("Drift"), "Coins", ""), 0.6f, 0f, false));
            for (int i = 0; i < 30; i++)
            {
                engine.Frame(Frame);
                Assert.False(hud.Manager.audioIncrement!.IsPlaying);
            }
        }
        finally
        {
            GameObject.DestroyImmediate(hud.Root);
        }
    }

    [Fact]
    public void AudioFadeInRisesToExactlyTheMaximum()
    {
        (GameEngine engine, GameObject host) = Host();
        var source = host.AddComponent<AudioSource>();
        // Starting at full volume shows that the fade itself drops the source to 0, which it does
        // before any frame has run.
        source.Volume = 1f;
        host.AddComponent<RoutineHost>().StartCoroutine(Utils.AudioFadeIn(source, 0.5f, 0.6f));
        Assert.Equal(0f, source.Volume, 3);
        // 60 frames at 0.5 a second give about 0.5. The goal of 0.6 is due after 1.2 s, so 30 more
        // frames pass it, and the exact comparison shows that the volume does not overshoot.
        for (int i = 0; i < 60; i++) engine.Frame(Frame);
        Assert.InRange(source.Volume, 0.45f, 0.55f);
        for (int i = 0; i < 30; i++) engine.Frame(Frame);
        Assert.Equal(0.6f, source.Volume);
    }

    [Fact]
    public void AudioFadeInToAGoalAboveFullVolumeEnds()
    {
        (GameEngine engine, GameObject host) = Host();
        var source = host.AddComponent<AudioSource>();
        // The volume stops at 1, so a fade that waited to read back 1.5 would never finish.
        Routine fade = host.AddComponent<RoutineHost>().StartCoroutine(Utils.AudioFadeIn(source, 2f, 1.5f));
        for (int i = 0; i < 120; i++) engine.Frame(Frame);
        Assert.False(fade.IsRunning);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void DesactiveThenActiveHidesTheObjectForOneFrame()
    {
        (GameEngine engine, GameObject host) = Host();
        var badge = new GameObject("Badge");
        var enables = badge.AddComponent<EnableCounter>();
        // This frame comes before the toggle so that the badge has been enabled once; switching it
        // on again brings the count to 2.
        engine.Frame(Frame);
        Routine toggle = host.AddComponent<RoutineHost>().StartCoroutine(Utils.DesactiveThenActive(badge));
        Assert.False(badge.ActiveSelf);
        engine.Frame(Frame);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(2, enables.Count);
        engine.Frame(Frame);
        Assert.False(toggle.IsRunning);
    }

    /// <summary>
    /// Adds nothing to Component; it gives a test something to start routines on.
    /// </summary>
    private sealed class RoutineHost : Component;

    private sealed class EnableCounter : Component
    {
        public int Count;
        protected override void OnEnable() => Count++;
    }
}
