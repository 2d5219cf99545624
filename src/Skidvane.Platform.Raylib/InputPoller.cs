/*
 * Rewrites one RawInput in place from raylib's current state. Poll goes through held keys, queued
 * key presses, mouse, typed characters, gamepad 0 and window, in that order. Held keys and
 * buttons, mouse position, axes and window values are replaced on each call, while wheel movement
 * and typed characters are added to what is already there and pile up until something outside this
 * class resets them. Keys and buttons are translated through static tables built once, when the
 * type is initialised.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>Copies raylib's keyboard, mouse, gamepad and window state into the engine's <see cref="RawInput"/>.</summary>
internal static class InputPoller
{
    private static readonly (Key Key, RL.KeyboardKey Raylib)[] Keys = BuildKeyMap();
    /// <summary>
    /// Static initialisers run in textual order, so this has to stay below Keys. ToDictionary
    /// throws on a repeated key: two raylib keys may share one engine key, as both Enter keys do,
    /// but no raylib key may be listed twice.
    /// </summary>
    private static readonly Dictionary<RL.KeyboardKey, Key> KeyByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    /// <summary>
    /// raylib names the face buttons by position, so A is the bottom one and Y the top. The analog
    /// triggers are absent because PollGamepad reads them as axes.
    /// </summary>
    private static readonly (GamepadButton Button, RL.GamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.A, RL.GamepadButton.RightFaceDown),
        (GamepadButton.B, RL.GamepadButton.RightFaceRight),
        (GamepadButton.X, RL.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, RL.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, RL.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, RL.GamepadButton.RightTrigger1),
        (GamepadButton.Back, RL.GamepadButton.MiddleLeft),
        (GamepadButton.Start, RL.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, RL.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, RL.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
    ];

    public static void Poll(RawInput input)
    {
        // Without this, a key let go since the last poll would stay held.
        input.KeysHeld.Clear();
        foreach (var (key, raylib) in Keys)
            if (RL.Raylib.IsKeyDown(raylib)) input.KeysHeld.Add(key);
        // A tap shorter than a frame is already up again; raylib still queues it, so it counts as held this frame.
        for (int pressed = RL.Raylib.GetKeyPressed(); pressed != 0; pressed = RL.Raylib.GetKeyPressed())
            if (KeyByRaylib.TryGetValue((RL.KeyboardKey)pressed, out Key key)) input.KeysHeld.Add(key);

        input.MousePosition = RL.Raylib.GetMousePosition();
        input.MouseButtonsHeld[0] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        input.MouseButtonsHeld[1] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        input.MouseButtonsHeld[2] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        input.MouseWheel += RL.Raylib.GetMouseWheelMove();

        for (int codepoint = RL.Raylib.GetCharPressed(); codepoint > 0; codepoint = RL.Raylib.GetCharPressed())
        {
            // char.ConvertFromUtf32 throws on surrogate values and on anything above 0x10FFFF, so
            // those are dropped first.
            if (codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) continue;
            // A codepoint above 0xFFFF arrives as two chars: U+1F600 adds 0xD83D, then 0xDE00.
            foreach (char c in char.ConvertFromUtf32(codepoint)) input.TypedCharacters.Add(c);
        }

        PollGamepad(input);
        input.WindowSize = new Vector2(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        input.WindowFocused = RL.Raylib.IsWindowFocused();
    }

    private static void PollGamepad(RawInput input)
    {
        input.GamepadButtonsHeld.Clear();
        input.GamepadConnected = RL.Raylib.IsGamepadAvailable(0);
        if (!input.GamepadConnected)
        {
            // A stick or trigger held while the pad is unplugged would otherwise keep its last
            // value.
            Array.Clear(input.GamepadAxes);
            return;
        }
        foreach (var (button, raylib) in Buttons)
            if (RL.Raylib.IsGamepadButtonDown(0, raylib)) input.GamepadButtonsHeld.Add(button);
        // raylib reports sticks with down positive and triggers from −1 (released) to 1.
        input.GamepadAxes[(int)GamepadAxis.LeftX] = RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX);
        // Negated so that pushing the stick up gives a positive value.
        input.GamepadAxes[(int)GamepadAxis.LeftY] = -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY);
        input.GamepadAxes[(int)GamepadAxis.RightX] = RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightX);
        input.GamepadAxes[(int)GamepadAxis.RightY] = -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightY);
        input.GamepadAxes[(int)GamepadAxis.LeftTrigger] = Trigger(RL.GamepadAxis.LeftTrigger);
        input.GamepadAxes[(int)GamepadAxis.RightTrigger] = Trigger(RL.GamepadAxis.RightTrigger);
    }

    /// <summary>
    /// Maps −1..1 to 0..1: released at −1 gives 0, half-way at 0 gives 0.5, fully pressed at 1
    /// gives 1.
    /// </summary>
    private static float Trigger(RL.GamepadAxis axis) => Mathf.Clamp01((RL.Raylib.GetGamepadAxisMovement(0, axis) + 1f) * 0.5f);

    private static (Key, RL.KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RL.KeyboardKey)>();
        // These loops count on both enums numbering A to Z, 0 to 9 and F1 to F12 consecutively; at
        // i = 2 this one pairs Key.C with raylib's C.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter), (Key.Enter, RL.KeyboardKey.KpEnter),
            (Key.Escape, RL.KeyboardKey.Escape), (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Tab, RL.KeyboardKey.Tab),
            (Key.Delete, RL.KeyboardKey.Delete),
            (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down), (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
            (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
            (Key.PageUp, RL.KeyboardKey.PageUp), (Key.PageDown, RL.KeyboardKey.PageDown),
            (Key.Minus, RL.KeyboardKey.Minus), (Key.Equals, RL.KeyboardKey.Equal),
        ]);
        return map.ToArray();
    }
}
