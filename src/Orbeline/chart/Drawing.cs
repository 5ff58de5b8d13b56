using Orbeline.Engine;

namespace Orbeline.Chart;

public enum TextAlign { Start, Middle, End }

/// <summary>One thing a <see cref="Drawing"/> draws, in its pixels (x to the right, y down).</summary>
public abstract record Shape;

/// <summary>A closed outline, filled, and stroked when <paramref name="StrokeWidth"/> is above 0. Its corners may run either way.</summary>
public sealed record PolygonShape(Vector2[] Points, Color Fill, Color Stroke, float StrokeWidth) : Shape;

/// <summary>An open line through the points.</summary>
public sealed record PolylineShape(Vector2[] Points, Color Stroke, float Width) : Shape;

public sealed record CircleShape(Vector2 Centre, float Radius, Color Fill, Color Stroke, float StrokeWidth) : Shape;

/// <summary>
/// Part of a ring around <paramref name="Centre"/>, between two radii and two bearings (degrees clockwise
/// from straight up): how an obstacle stands on a polar chart of the sky.
/// </summary>
public sealed record SectorShape(Vector2 Centre, float InnerRadius, float OuterRadius, float FromBearing, float ToBearing,
    Color Fill, Color Stroke, float StrokeWidth) : Shape;

/// <summary>One line of text; <paramref name="Baseline"/> is where its letters stand, aligned there by <paramref name="Align"/>.</summary>
public sealed record TextShape(Vector2 Baseline, string Text, float Size, Color Colour, TextAlign Align, bool Bold) : Shape;

/// <summary>A picture laid into a rectangle, stretched to fill it.</summary>
public sealed record PictureShape(Rect Area, Texture2D Picture) : Shape;

/// <summary>
/// A picture described by its shapes, in the order they are drawn, so that one description is written as
/// SVG (<see cref="SvgWriter"/>) or painted into pixels (<see cref="DrawingPainter"/>) and both show the same.
/// </summary>
public sealed class Drawing
{
    private readonly List<Shape> _shapes = new();

    public Drawing(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        Background = background;
    }

    public int Width { get; }
    public int Height { get; }
    public Color Background { get; }
    public IReadOnlyList<Shape> Shapes => _shapes;

    public void Add(Shape shape) => _shapes.Add(shape);

    /// <summary>Adds every shape of <paramref name="other"/>, moved by <paramref name="offset"/> and scaled by <paramref name="scale"/>.</summary>
    public void AddScaled(Drawing other, Vector2 offset, float scale)
    {
        Vector2 At(Vector2 p) => new(offset.x + p.x * scale, offset.y + p.y * scale);
        Vector2[] All(Vector2[] points) => Array.ConvertAll(points, At);
        Rect Moved(Rect r)
        {
            Vector2 corner = At(new Vector2(r.x, r.y));
            return new Rect(corner.x, corner.y, r.width * scale, r.height * scale);
        }
        Add(new PolygonShape([At(new Vector2(0, 0)), At(new Vector2(other.Width, 0)), At(new Vector2(other.Width, other.Height)),
            At(new Vector2(0, other.Height))], other.Background, Color.clear, 0f));
        foreach (var shape in other.Shapes)
        {
            Add(shape switch
            {
                PolygonShape p => p with { Points = All(p.Points), StrokeWidth = p.StrokeWidth * scale },
                PolylineShape l => l with { Points = All(l.Points), Width = l.Width * scale },
                CircleShape c => c with { Centre = At(c.Centre), Radius = c.Radius * scale, StrokeWidth = c.StrokeWidth * scale },
                SectorShape s => s with
                {
                    Centre = At(s.Centre), InnerRadius = s.InnerRadius * scale, OuterRadius = s.OuterRadius * scale,
                    StrokeWidth = s.StrokeWidth * scale,
                },
                TextShape t => t with { Baseline = At(t.Baseline), Size = t.Size * scale },
                PictureShape p => p with { Area = Moved(p.Area) },
                _ => shape,
            });
        }
    }
}
