using System.Numerics;

namespace Tovabell.Engine;

/// <summary>Where a touch is in its life, frame by frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger as the game sees it this frame (screen pixels, origin bottom-left).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>A finger the host reports as down this frame (a touch screen, or a test).</summary>
public readonly record struct TouchPoint(int fingerId, Vector2 position, bool canceled = false);
