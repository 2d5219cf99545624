using Skidvane.Platform;

namespace Skidvane.Phone;

/// <summary>
/// The instruction box on screen for mission and chase messages: typed out letter by letter with a notification
/// sound at each new message. Its object is shown while a message is up and hidden when it ends.
/// </summary>
public sealed class InstructionUI : Component
{
    public Text? InstructionText;
    public AudioSource? audioType;
    public AudioSource? audioNotif;

    public InstructionUI() => Typing = new Typewriter(text =>
    {
        if (InstructionText is { } widget) widget.Content = text;
    });

    public Typewriter Typing { get; }

    /// <summary>Shows <paramref name="msg"/> for <paramref name="time"/> seconds (0: until ended), typing after <paramref name="delay"/>.</summary>
    public void SetInstruction(string msg, float time, float delay)
    {
        GameObject.SetActive(true);
        Typing.isInstruction = true;
        Typing.Begin(msg, time, delay);
        if (InstructionText is { } widget) widget.Alignment = TextAlignment.MiddleLeft;
        audioNotif?.Play();
    }

    public void InstructionEnd()
    {
        Typing.isInstruction = false;
        if (audioType is { IsPlaying: true }) audioType.Stop();
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Typing.isInstruction && Typing.Step(Time.DeltaTime, audioType) == TypewriterStep.Expired) InstructionEnd();
    }
}
