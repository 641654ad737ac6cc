using System.Numerics;

namespace Lodgora.Engine;

public enum UiDrawKind { Rect, Sprite, Text, PushClip, PopClip }

public enum ImageFillMethod { None, Horizontal, Vertical, Radial360 }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing the window draws for the canvas, in screen pixels (Y down), already in draw order, with
/// canvas-group alpha folded into <see cref="Color"/>. World-space canvases are projected to the screen
/// through the main camera and come before the screen-space canvases.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float CornerRadius;
    /// <summary>Rotation in degrees around the rectangle's pivot, clockwise on screen.</summary>
    public float Rotation;
    public Vector2 Pivot;
    /// <summary>Content-relative path of a PNG (Sprite), e.g. "Sprites/coin.png".</summary>
    public string? SpritePath;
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
}

public enum PointerPhase { Down, Move, Up }

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, LeftControl,
}
