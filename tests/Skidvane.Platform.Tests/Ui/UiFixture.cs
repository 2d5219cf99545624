using System.Numerics;

namespace Skidvane.Platform.Tests.Ui;

/// <summary>An engine with input and UI, a canvas, and a pointer that can be moved, pressed and released frame by frame.</summary>
internal sealed class UiFixture
{
    public UiFixture(Vector2? windowSize = null)
    {
        Engine = new GameEngine();
        Input = Engine.AddSystem(new InputSystem());
        Ui = Engine.AddSystem(new UiSystem());
        Input.Raw.WindowSize = windowSize ?? new Vector2(1920, 1080);
        Canvas = UiFactory.Canvas("Canvas");
    }

    public GameEngine Engine { get; }
    public InputSystem Input { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    public static Vector2 Window(float x, float y) => new(x, y);

    /// <summary>Moves the pointer (window pixels) and runs a frame.</summary>
    public void MoveTo(Vector2 point)
    {
        Input.Raw.MousePosition = point;
        Engine.Frame(1f / 60f);
    }

    public void Down(Vector2 point)
    {
        Input.Raw.MousePosition = point;
        Input.Raw.MouseButtonsHeld[0] = true;
        Engine.Frame(1f / 60f);
    }

    public void Up(Vector2 point)
    {
        Input.Raw.MousePosition = point;
        Input.Raw.MouseButtonsHeld[0] = false;
        Engine.Frame(1f / 60f);
    }

    public void Click(Vector2 point)
    {
        MoveTo(point);
        Down(point);
        Up(point);
    }

    /// <summary>A themed button centred at a canvas point (reference units, Y up), counting its clicks.</summary>
    public (Button Button, Func<int> Clicks) Button(Component parent, string name, Vector2 center, Vector2? size = null)
    {
        int clicks = 0;
        Button button = UiFactory.Button(parent, name, name, () => clicks++, size ?? new Vector2(300, 100));
        button.RectTransform!.Place(Vector2.Zero, center, size ?? new Vector2(300, 100)).Pivot = new Vector2(0.5f, 0.5f);
        return (button, () => clicks);
    }
}
