using Velomire.Engine;

namespace Velomire.Game.Store;

/// <summary>Lets a button's tap call a handler with a fixed argument (the grid passes each item's index).</summary>
public static class ButtonExtension
{
    /// <summary>The argument is captured now, so later changes to the caller's variable do not reach the listener.</summary>
    public static void AddEventListener<T>(this UIButton button, T param, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(handler);
        button.AddListener(() => handler(param));
    }
}
