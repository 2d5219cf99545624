/*
 * Drives the typewriter text of the instruction box frame by frame and compares what is visible
 * after each step. The nested Display builds an engine with a hidden box, its label and two
 * sounds, and its Run method returns the text seen after each frame. SetInstruction takes the
 * text, a lifetime in seconds and a delay in seconds, where a lifetime of 0 leaves the box up.
 * Exact frame lengths matter here, because letters, delay and lifetime all advance with frame
 * time.
 */
using Skidvane.Phone;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Phone;

public sealed class TypewriterTests
{
    private sealed class Display
    {
        public Display()
        {
            Engine = ContentEngine.Create();
            Engine.AddSystem(new AudioSystem());
            Canvas canvas = UiFactory.Canvas("InstructionCanvas");
            Box = canvas.GameObject;
            Instruction = Box.AddComponent<InstructionUI>();
            Instruction.InstructionText = UiFactory.Label(canvas, "InstructionText", "");
            Instruction.audioType = Box.AddComponent<AudioSource>();
            // 4410 samples at 44100 Hz last 0.1 s, so the typing sound must loop to cover a
            // message, while the notify clip lasts a full second.
            Instruction.audioType.Clip = new AudioClip("Typing", 44100, 1, new float[4410]);
            Instruction.audioType.Loop = true;
            Instruction.audioNotif = Box.AddComponent<AudioSource>();
            Instruction.audioNotif.Clip = new AudioClip("Notify", 44100, 1, new float[44100]);
            // The box starts hidden, so a test that finds it active knows that SetInstruction
            // showed it.
            Box.SetActive(false);
        }

        public GameEngine Engine { get; }
        public GameObject Box { get; }
        public InstructionUI Instruction { get; }
        public string Shown => Instruction.InstructionText!.Content;

        /// <summary>Runs frames and records the text after each.</summary>
        public List<string> Run(int frames, float dt)
        {
            var shown = new List<string>();
            for (int i = 0; i < frames; i++)
            {
                Engine.Frame(dt);
                shown.Add(Shown);
            }
            return shown;
        }
    }

    [Fact]
    public void ColourTagsAreTypedAsPlainLettersAndTheColouredTextFollowsTheLastLetter()
    {
        var display = new Display();
        display.Instruction.SetInstruction("Go <color=orange>fast</color>", 0f, 0f);

        List<string> shown = display.Run(30, 0.05f);

        // The first frame with the tagged text divides the run: before it only plain letters may
        // show, after it the text must not change. Distinct drops frames in which no letter was
        // added.
        int full = shown.IndexOf("Go <color=orange>fast</color>");
        Assert.True(full > 0);
        Assert.Equal(new[] { "", "G", "Go", "Go ", "Go f", "Go fa", "Go fas", "Go fast" }, shown.Take(full).Distinct());
        Assert.Equal("Go fast", shown[full - 1]);
        Assert.All(shown.Skip(full), s => Assert.Equal("Go <color=orange>fast</color>", s));
        Assert.False(display.Instruction.audioType!.IsPlaying);
        Assert.True(display.Box.ActiveSelf);
    }

    [Fact]
    public void ATimedMessageWaitsItsDelayAndDisappearsAtItsLifetimeEvenUnfinished()
    {
        var display = new Display();
        string longText = new('x', 400);
        display.Instruction.SetInstruction(longText, 5f, 0.3f);
        Assert.True(display.Box.ActiveSelf);
        Assert.True(display.Instruction.audioNotif!.IsPlaying);

        // 28 frames make 0.28 s, just short of the 0.3 s delay, and ten more pass it.
        List<string> shown = display.Run(28, 0.01f);
        Assert.All(shown, s => Assert.Equal("", s));
        display.Run(10, 0.01f);
        Assert.StartsWith("x", display.Shown);

        // This brings the total to 498 frames or 4.98 s, and the next five reach 5.03 s. The
        // lifetime thus counts from SetInstruction and includes the delay. At about 0.03 s a
        // letter, 400 letters cannot be finished by then.
        display.Run(460, 0.01f);
        Assert.True(display.Box.ActiveSelf);
        Assert.True(display.Shown.Length < longText.Length);
        display.Run(5, 0.01f);
        Assert.False(display.Box.ActiveSelf);
        Assert.False(display.Instruction.Typing.isInstruction);
    }

    [Fact]
    public void AnEmptyMessageShowsNothingAndNeverEndsByItself()
    {
        var display = new Display();
        display.Instruction.SetInstruction("", 2f, 0f);
        // Six seconds pass, three times the lifetime given, and the box is still up.
        display.Run(300, 0.02f);
        Assert.True(display.Box.ActiveSelf);
        Assert.Equal("", display.Shown);
    }

    [Fact]
    public void ANewMessageWhileTypingClearsTheTextAndStartsAgainWithItsSound()
    {
        var display = new Display();
        display.Instruction.SetInstruction("first message", 0f, 0f);
        display.Run(20, 0.05f);
        Assert.NotEqual("", display.Shown);
        // Silencing the first notification makes the later IsPlaying check prove that the second
        // message started the sound anew.
        display.Instruction.audioNotif!.Stop();

        display.Instruction.SetInstruction("second", 8f, 0f);

        // No frame has run since the call, so SetInstruction itself must clear the old text.
        Assert.Equal("", display.Shown);
        Assert.True(display.Instruction.audioNotif.IsPlaying);
        Assert.Equal(TextAlignment.MiddleLeft, display.Instruction.InstructionText!.Alignment);
        // The first frame adds no letter, so three frames show two.
        display.Run(3, 0.05f);
        Assert.Equal("se", display.Shown);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 32)]
    [InlineData(1f / 30f, 30, 29)]
    [InlineData(1f / 20f, 20, 19)]
    public void LettersComeAboutEveryThreeHundredthsAndNeverMoreThanOneAFrame(float dt, int frames, int letters)
    {
        var display = new Display();
        display.Instruction.SetInstruction(new string('a', 200), 0f, 0f);
        display.Run(frames, dt);
        Assert.Equal(letters, display.Shown.Length);
    }

    [Fact]
    public void OnlyTheFourGameColourTagsAreStripped()
    {
        // The four are the orange, lime and red opening tags and the closing tag. The blue opening
        // tag stays, but its closing tag goes.
        Assert.Equal("a b c d <color=blue>e", Typewriter.StripColourTags("a <color=orange>b</color> <color=lime>c</color> <color=red>d</color> <color=blue>e"));
    }

    [Fact]
    public void The3dLineHidesUntilItsFirstMessageAndEndsLikeTheOthers()
    {
        var engine = ContentEngine.Create();
        var go = new GameObject("CompanionLine");
        Instruction3D line = go.AddComponent<Instruction3D>();
        line.InstructionText = go.AddComponent<TextMesh>();
        Assert.False(go.ActiveSelf);

        // Sixty frames of 0.1 s last 6 s and pass the 5 s lifetime. Hiding the object leaves its
        // text in place.
        line.SetInstruction("Hi", 5f, 0.3f);
        Assert.True(go.ActiveSelf);
        engine.RunFrames(60, 0.1f);
        Assert.False(go.ActiveSelf);
        Assert.Equal("Hi", line.InstructionText.Content);
    }
}
