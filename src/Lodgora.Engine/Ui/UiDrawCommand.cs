using System.Numerics;

namespace Lodgora.Engine;

public enum UiDrawKind { Rect, Sprite, Text, PushClip, PopClip, Texture }

public enum ImageFillMethod { None, Horizontal, Vertical, Radial360 }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing the window draws for the canvas, in screen pixels (Y down), already in draw order, with
/// canvas-group alpha folded into <see cref="Color"/>. World-space canvases are projected to the screen
/// through the main camera and come before the screen-space canvases.
/// Text commands: <see cref="Text"/> is plain (rich-text tags already stripped, the first colour tag folded into
/// <see cref="Color"/>) and already broken into lines with '\n' when wrapping; <see cref="FontSize"/> is in pixels
/// and lines are <see cref="ITextMeasurer.LineHeight"/> apart, aligned inside <see cref="Rect"/> by <see cref="Alignment"/>.
/// PushClip: <see cref="Rect"/> is the clip rectangle, already intersected with the enclosing clip; PopClip returns to the enclosing clip.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    /// <summary>Corner radius in pixels (plain rectangles).</summary>
    public float CornerRadius;
    /// <summary>Rotation in degrees around the rectangle's pivot, clockwise on screen.</summary>
    public float Rotation;
    /// <summary>The rotation centre as fractions of <see cref="Rect"/>: (0, 0) its top-left, (1, 1) its bottom-right. <see cref="Rect"/> is the unrotated rectangle.</summary>
    public Vector2 Pivot;
    /// <summary>Content-relative path of a PNG (Sprite), e.g. "Sprites/coin.png".</summary>
    public string? SpritePath;
    /// <summary>Texture: the camera picture to draw over <see cref="Rect"/>.</summary>
    public RenderTexture? Texture;
    public ImageFillMethod FillMethod;
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public string? Text;
    public float FontSize;
    public TextAlign Alignment;
    public bool Wrap;
    public bool RightToLeft;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>Sprite: nine-slice border in sprite pixels (X left, Y bottom, Z right, W top); zero for a plain stretch.</summary>
    public Vector4 Border;
    /// <summary>Sprite: screen pixels per sprite pixel for the nine-slice corners.</summary>
    public float BorderScale;
}

public enum PointerPhase { Down, Move, Up }

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, LeftControl,
}
