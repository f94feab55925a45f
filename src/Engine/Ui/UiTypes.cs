using System.Numerics;

namespace Blastline.Engine;

/// <summary>How a <see cref="UiImage"/> shows a part of itself when its fill amount is below 1.</summary>
public enum UiFillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
    /// <summary>A pie from twelve o'clock (cool-down buttons).</summary>
    Radial360,
}

/// <summary>
/// A <see cref="UiImage"/> as a window onto a bigger picture: its sprite turned and moved under
/// the rect instead of stretched over it (the minimap's level, drawn once and turned with the
/// player). A point of the sprite <c>d</c> sprite pixels from <see cref="Centre"/> shows
/// <c>d / Scale</c> reference pixels from the rect's middle, turned by <see cref="Angle"/>.
/// </summary>
/// <param name="Centre">The sprite point in the rect's middle, in pixels from the sprite's top-left corner (y down).</param>
/// <param name="Angle">Degrees the picture is turned on screen; positive turns it clockwise.</param>
/// <param name="Scale">Sprite pixels a reference pixel.</param>
/// <param name="Round">Only the ellipse inside the rect shows (a round map's face).</param>
public readonly record struct UiSpriteView(Vector2 Centre, float Angle, float Scale, bool Round);

/// <summary>Where a <see cref="UiText"/> sits in its rect.</summary>
public enum UiTextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>The pointer as the UI hands it to an element: reference pixels, y down.</summary>
public readonly struct UiPointer
{
    public UiPointer(Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
    }

    public Vector2 Position { get; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; }
}

/// <summary>Measures text for layout. The window layer provides one from its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in reference pixels of a run of text at a font size in reference pixels.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>A guess of text widths for running without fonts (tests, headless runs).</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;

    public static readonly EstimatingTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * CharWidth * fontSize;
}

/// <summary>What a button shows: the pointer away, over it, pressing it, or the button off.</summary>
public enum UiButtonState { Normal, Highlighted, Pressed, Disabled }
