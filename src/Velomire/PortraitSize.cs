using System.Globalization;

namespace Velomire;

/// <summary>
/// The logical sizes the portrait screens are laid out for: from 10:16 (a wide tablet) to 9:21 (a
/// tall phone), at least 270 pixels wide. Outside that the store's grid and tabs run into each
/// other, or the text is too small to read.
/// </summary>
public static class PortraitSize
{
    public const int MinWidth = 270;
    public const int MaxWidth = 4096;
    public const float MinRatio = 1.6f;
    public const float MaxRatio = 21f / 9f;

    public static bool Fits(int width, int height)
    {
        if (width < MinWidth || width > MaxWidth) return false;
        var ratio = (float)height / width;
        return ratio >= MinRatio - 1e-4f && ratio <= MaxRatio + 1e-4f;
    }

    /// <summary>The range, as the refusal states it.</summary>
    public static string Range =>
        string.Create(CultureInfo.InvariantCulture,
            $"portrait: {MinWidth} to {MaxWidth} pixels wide and {MinRatio:0.0#} to {MaxRatio:0.0#} times as tall (for example 540x960, 720x1280, 1080x2340)");
}
