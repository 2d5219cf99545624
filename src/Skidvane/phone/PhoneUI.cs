using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Phone;

/// <summary>
/// The phone's message panel: offers and the tutorial typed out letter by letter. Typing waits for the panel's
/// opening animation to report that the phone is up (<see cref="EventAnimationStep1End"/>); a message replaced on
/// a panel already open types at once.
/// </summary>
public sealed class PhoneUI : Component
{
    public static PhoneUI? instance => SingleInstance.Of<PhoneUI>();

    public Text? InstructionText;
    public AudioSource? audioType;

    public PhoneUI() => Typing = new Typewriter(text =>
    {
        if (InstructionText is { } widget) widget.Content = text;
    });

    public Typewriter Typing { get; }

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    /// <summary>Opens the panel with <paramref name="msg"/>; a hidden panel starts typing once its opening animation ends.</summary>
    public void SetInstruction(string msg, float time, float delay)
    {
        GameObject.SetActive(true);
        Typing.Begin(msg, time, delay);
    }

    /// <summary>Replaces the message of the open panel without opening it again.</summary>
    public void InstructionNewLine(string msg, float time, float delay) => Typing.Begin(msg, time, delay);

    /// <summary>The opening animation has brought the phone up: typing may start.</summary>
    public void EventAnimationStep1End() => Typing.isInstruction = true;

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
