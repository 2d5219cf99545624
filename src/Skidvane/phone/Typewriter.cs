using Skidvane.Platform;

namespace Skidvane.Phone;

/// <summary>What one typewriter step did, so the display it belongs to can react.</summary>
public enum TypewriterStep { Idle, Waiting, Typing, Complete, Expired }

/// <summary>
/// The letter-by-letter typing shared by every message display (phone, on-screen instruction, 3D companion line).
/// A message types its plain text (colour tags stripped) at about one letter every 0.03 seconds and at most one
/// letter per frame, then shows the coloured original; with a lifetime, it expires that long after it started,
/// finished or not. The display owns the widget, the sounds and showing or hiding itself.
/// </summary>
public sealed class Typewriter
{
    public const float LetterSeconds = 0.03f;

    /// <summary>The lifetime that stands for "until someone ends it".</summary>
    public const float NoLimit = 99999f;

    // Only these four tags are stripped for typing; any other markup would be typed as text.
    private static readonly string[] StrippedTags = ["</color>", "<color=orange>", "<color=lime>", "<color=red>"];

    private readonly Action<string> _showText;

    public Typewriter(Action<string> showText) => _showText = showText;

    /// <summary>The message as given, with its colour tags.</summary>
    public string msgInstruction = "";

    /// <summary>The message without its colour tags: what is typed.</summary>
    public string msgInstructionPur = "";

    /// <summary>Typing is active; the display runs <see cref="Step"/> only then.</summary>
    public bool isInstruction;

    /// <summary>Seconds from the start of the message until it expires.</summary>
    public float countTotalInstruction;

    /// <summary>Seconds to wait before the first letter.</summary>
    public float delayInstruction;

    public float countTimeInstruction;
    public float countDelayInstruction;
    public int countLettreInstruction;

    /// <summary>Restarts from the first letter with a new message; a lifetime of 0 means no limit. Clears the text.</summary>
    public void Begin(string msg, float time, float delay)
    {
        msg ??= "";
        countLettreInstruction = 0;
        countTimeInstruction = 0f;
        countDelayInstruction = 0f;
        countTotalInstruction = time == 0f ? NoLimit : time;
        delayInstruction = delay;
        msgInstruction = msg;
        msgInstructionPur = StripColourTags(msg);
        _showText("");
    }

    /// <summary>One frame of typing. <paramref name="typingSound"/> plays while letters appear.</summary>
    public TypewriterStep Step(float deltaTime, AudioSource? typingSound)
    {
        if (msgInstructionPur.Length == 0) return TypewriterStep.Idle;
        if (countDelayInstruction < countTotalInstruction)
        {
            countDelayInstruction += deltaTime;
            if (countDelayInstruction < delayInstruction) return TypewriterStep.Waiting;
            if (countDelayInstruction > countTotalInstruction) return TypewriterStep.Expired;
        }
        if (countLettreInstruction > msgInstructionPur.Length)
        {
            if (typingSound is { IsPlaying: true }) typingSound.Stop();
            _showText(msgInstruction);
            return TypewriterStep.Complete;
        }
        countTimeInstruction += deltaTime;
        _showText(msgInstructionPur[..countLettreInstruction]);
        if (countTimeInstruction > LetterSeconds)
        {
            countTimeInstruction -= LetterSeconds;
            countLettreInstruction++;
            if (typingSound is { IsPlaying: false }) typingSound.Play();
        }
        return TypewriterStep.Typing;
    }

    public static string StripColourTags(string msg)
    {
        foreach (string tag in StrippedTags) msg = msg.Replace(tag, "", StringComparison.Ordinal);
        return msg;
    }
}
