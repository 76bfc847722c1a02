using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Ui;

/// <summary>A texture or a plain colour over the node's rectangle: rounded corners, outline, gradient, partial fill, shader.</summary>
public class Image : Graphic
{
    public Texture? Texture { get; set; }
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.White;
    /// <summary>Bottom colour of a vertical gradient from <see cref="Graphic.Color"/>; none for a flat fill.</summary>
    public Color? GradientBottom { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0..1 of the shape shown when a fill method is set.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool FillClockwise { get; set; } = true;
    /// <summary>Horizontal: fill from the right when set. Vertical: fill from the bottom when not set.</summary>
    public bool FillFromEnd { get; set; }
    /// <summary>Keep the texture's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveRatio { get; set; }
    /// <summary>A shader the host draws this image through; its floats can be tweened.</summary>
    public Material? Material { get; set; }

    protected internal override void Populate(DrawList list, in DrawContext context)
    {
        // A flat shape would still draw its soft edge and outline as a line.
        if (context.IsFlat) return;
        float amount = Math.Clamp(FillAmount, 0f, 1f);
        if (FillMethod != FillMethod.None && amount <= 0f) return;
        var color = DrawColor(context.Alpha);
        if (color.A <= 0f) return;
        var rect = Rect.LocalRect;
        if (PreserveRatio && Texture != null && Texture.Height > 0 && rect.Height > 0)
        {
            float ta = Texture.Width / (float)Texture.Height, ra = rect.Width / rect.Height;
            rect = ta > ra
                ? new RectF(rect.X, rect.Y + (rect.Height - rect.Width / ta) / 2f, rect.Width, rect.Width / ta)
                : new RectF(rect.X + (rect.Width - rect.Height * ta) / 2f, rect.Y, rect.Height * ta, rect.Height);
        }
        var uv = RectF.Unit;
        if (FillMethod == FillMethod.Horizontal && amount < 1f)
        {
            float w = rect.Width * amount;
            rect = FillFromEnd ? new RectF(rect.Right - w, rect.Y, w, rect.Height) : new RectF(rect.X, rect.Y, w, rect.Height);
            uv = FillFromEnd ? new RectF(1f - amount, 0, amount, 1) : new RectF(0, 0, amount, 1);
        }
        else if (FillMethod == FillMethod.Vertical && amount < 1f)
        {
            float h = rect.Height * amount;
            rect = FillFromEnd ? new RectF(rect.X, rect.Y, rect.Width, h) : new RectF(rect.X, rect.Bottom - h, rect.Width, h);
            uv = FillFromEnd ? new RectF(0, 0, 1, amount) : new RectF(0, 1f - amount, 1, amount);
        }
        if (Material != null)
        {
            ref var b = ref list.Add(DrawCommandKind.BeginShader);
            b.Material = Material;
            context.Place(ref b, rect);
        }
        ref var c = ref list.Add(Texture != null ? DrawCommandKind.Texture : DrawCommandKind.Rect);
        context.Place(ref c, rect);
        c.Color = color;
        c.Texture = Texture;
        c.Uv = uv;
        float s = context.UniformScale;
        c.CornerRadius = CornerRadius * s;
        c.OutlineWidth = OutlineWidth * s;
        c.OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * context.Alpha);
        if (GradientBottom is { } g)
        {
            c.Gradient = true;
            c.Color2 = g.WithAlpha(g.A * context.Alpha);
        }
        if (FillMethod == FillMethod.Radial360)
        {
            c.Fill = FillMethod.Radial360;
            c.FillAmount = amount;
            c.FillClockwise = FillClockwise;
        }
        if (Material != null) list.Add(DrawCommandKind.EndShader);
    }
}
