using Skidvane.Platform;

namespace Skidvane.Phone;

/// <summary>
/// A line of text floating in the world (the garage companion's words), typed out like the other messages. It
/// hides its own object when created and shows it for each message.
/// </summary>
public sealed class Instruction3D : Component
{
    public TextMesh? InstructionText;
    public AudioSource? audioType;
    public AudioSource? audioNotif;

    public Instruction3D() => Typing = new Typewriter(text =>
    {
        if (InstructionText is { } mesh) mesh.Content = text;
    });

    public Typewriter Typing { get; }

    public void SetInstruction(string msg, float time, float delay)
    {
        GameObject.SetActive(true);
        Typing.isInstruction = true;
        Typing.Begin(msg, time, delay);
        audioNotif?.Play();
    }

    public void InstructionEnd()
    {
        Typing.isInstruction = false;
        if (audioType is { IsPlaying: true }) audioType.Stop();
        GameObject.SetActive(false);
    }

    protected override void Awake() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (Typing.isInstruction && Typing.Step(Time.DeltaTime, audioType) == TypewriterStep.Expired) InstructionEnd();
    }
}
