using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Platform.UI;

/// <summary>What one drawn widget graphic is.</summary>
public enum UIDrawKind { Image, Text }

/// <summary>
/// One graphic to paint, in painting order, with everything resolved: the screen rectangle in pixels
/// (top left, y down), the colour after tints and group alpha, and the image or text details in pixels.
/// </summary>
public readonly record struct UIDrawItem(
    UIDrawKind Kind,
    Graphic Source,
    int CanvasSortOrder,
    Rect ScreenRect,
    Vector2 ScreenPivot,
    float RotationDegrees,
    Color Color,
    ImageShape Shape,
    float CornerRadius,
    float RingThickness,
    Texture? Texture,
    FillMethod FillMethod,
    FillOrigin FillOrigin,
    bool FillClockwise,
    float FillAmount,
    string? Text,
    float FontSize,
    TextAlignment Alignment,
    bool Wrap,
    bool Bold);
