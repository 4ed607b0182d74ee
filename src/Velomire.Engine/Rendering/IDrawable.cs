namespace Velomire.Engine;

/// <summary>A component drawn in the world pass, ordered by <see cref="SortingOrder"/>.</summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }
    void Draw(DrawContext ctx);
}

/// <summary>A component drawn in the screen-space pass, in object order after the world.</summary>
public interface IUIDrawable
{
    int UIOrder { get; }
    void DrawUI(DrawContext ctx);
}
