namespace Skidvane.Platform.Tests.Input;

/// <summary>An engine with an input system whose device state is set between frames.</summary>
internal sealed class InputFixture
{
    public const float Dt = 0.02f;

    public InputFixture()
    {
        Engine = new GameEngine();
        System = Engine.AddSystem(new InputSystem());
    }

    public GameEngine Engine { get; }
    public InputSystem System { get; }
    public RawInput Raw => System.Raw;

    public void Frame() => Engine.Frame(Dt);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void Hold(Key key, bool held = true)
    {
        if (held) Raw.KeysHeld.Add(key);
        else Raw.KeysHeld.Remove(key);
    }

    public void Type(string text) => Raw.TypedCharacters.AddRange(text);

    /// <summary>Presses a key for one frame and releases it on the next, as a script would.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        Frame();
        Hold(key, false);
        Frame();
    }
}
