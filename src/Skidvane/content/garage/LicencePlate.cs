using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The text on a licence plate, drawn as raised dots (<see cref="PlateGlyphs"/>) by the renderer on the same
/// object; setting <see cref="Content"/> redraws it. The plate shows the text as it would be stamped: capitals,
/// digits, spaces and dashes, at most eight.
/// </summary>
public sealed class LicencePlate : Component
{
    /// <summary>Height of a line of text on the plate, in metres.</summary>
    public const float TextHeight = 0.085f;

    private string _content = "";
    private bool _drawn;

    public Rgba Color = Rgba.Black;

    public string Content
    {
        get => _content;
        set
        {
            string shown = PlateGlyphs.Clean(value);
            if (shown == _content && _drawn) return;
            _content = shown;
            Redraw();
        }
    }

    private void Redraw()
    {
        MeshRenderer renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent(new MeshRenderer { Material = Material.Lit(Color) });
        renderer.Mesh = PlateGlyphs.Build(_content, TextHeight, Rgba.White);
        renderer.Material.Color = Color;
        _drawn = true;
    }
}
