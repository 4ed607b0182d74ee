namespace Velomire.Engine;

/// <summary>A UI component that wraps the drawing of its children (clipping).</summary>
public interface IUIClip
{
    void BeginChildren(DrawContext ctx);
    void EndChildren(DrawContext ctx);
}
