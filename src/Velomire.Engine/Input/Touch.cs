using System.Numerics;

namespace Velomire.Engine;

/// <summary>One finger on the screen; position in screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position);
