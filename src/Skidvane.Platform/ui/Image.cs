using System.Numerics;

namespace Skidvane.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts. <see cref="Default"/> is the left edge for horizontal fills and the bottom for vertical and
/// radial ones; horizontal fills use Left or Right, vertical ones Bottom or Top, radial ones any side.
/// </summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>
/// A picture, or a plain colour, over the object's rectangle: rounded corners and an edge for panels, and a partial
/// fill (bar or pie) for meters and countdowns.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Clear;
    public float OutlineWidth { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise on screen (otherwise anticlockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the picture inside the rectangle at its own proportions.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void BuildDrawCommands(UiDrawContext context)
    {
        Rect rect = PreserveAspect && Picture is not null ? FitAspect(context.LocalRect, Picture) : context.LocalRect;
        Rgba color = context.Color;
        bool outlined = OutlineWidth > 0f && OutlineColor.A > 0f;
        Rgba outline = OutlineColor.WithAlpha(OutlineColor.A * color.A);
        if (FillMethod == FillMethod.None || _fillAmount >= 1f)
        {
            context.AddQuad(rect, color, Picture, null, CornerRadius, outlined ? outline : Rgba.Clear, outlined ? OutlineWidth : 0f);
            return;
        }
        if (_fillAmount > 0f)
        {
            if (FillMethod == FillMethod.Radial360) context.AddQuad(rect, color, Picture, null, 0f, radial: RadialFill(context));
            else
            {
                (Rect part, Rect uv) = LinearFill(rect);
                context.AddQuad(part, color, Picture, uv, CornerRadius);
            }
        }
        if (outlined) context.AddQuad(rect, Rgba.Clear, null, null, CornerRadius, outline, OutlineWidth);
    }

    private (Rect Part, Rect Uv) LinearFill(Rect r)
    {
        float f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            bool fromRight = FillOrigin == FillOrigin.Right;
            float width = r.Width * f;
            var part = new Rect(fromRight ? r.XMax - width : r.X, r.Y, width, r.Height);
            return (part, new Rect(fromRight ? 1f - f : 0f, 0f, f, 1f));
        }
        bool fromTop = FillOrigin == FillOrigin.Top;
        float height = r.Height * f;
        var vertical = new Rect(r.X, fromTop ? r.YMax - height : r.Y, r.Width, height);
        // Picture rows run from the top, so a bar growing from the bottom shows the picture's lower part.
        return (vertical, new Rect(0f, fromTop ? 0f : 1f - f, 1f, f));
    }

    private UiRadialFill RadialFill(UiDrawContext context)
    {
        Vector2 start = FillOrigin switch
        {
            FillOrigin.Right => Vector2.UnitX,
            FillOrigin.Top => Vector2.UnitY,
            FillOrigin.Left => -Vector2.UnitX,
            _ => -Vector2.UnitY,
        };
        float sweep = _fillAmount * 360f * (FillClockwise ? 1f : -1f);
        return new UiRadialFill(context.ScreenAngleOf(start), sweep);
    }

    private static Rect FitAspect(Rect r, Picture picture)
    {
        float aspect = picture.Width / (float)picture.Height;
        if (r.Width / r.Height > aspect)
        {
            float width = r.Height * aspect;
            return new Rect(r.Center.X - width * 0.5f, r.Y, width, r.Height);
        }
        float height = r.Width / aspect;
        return new Rect(r.X, r.Center.Y - height * 0.5f, r.Width, height);
    }
}
