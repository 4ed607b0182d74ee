/*
 * Supplies the text for the end of the help output, the version switch and the scene-name errors.
 * LaunchOptionsParser lets the command-line library print the options first, then calls
 * WriteSections to add scenes and keys to the same writer. Help and error messages take their
 * scene names from one property, so they list the same ones.
 */
using System.Reflection;
using Velomire.Game.Shell;

namespace Velomire;

/// <summary>What --help adds to the options, and what --version prints.</summary>
public static class LaunchOptionsHelp
{
    public static string SceneList => string.Join(", ", SceneNames.All);

    /// <summary>The version the project is built with, without the commit the build tools append.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(LaunchOptionsHelp).Assembly;
            // Without the informational attribute this falls back to the first three parts of the
            // assembly version, then to 0.0.0.
            var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            // In "1.4.0+abc" the plus is at index 5, so the result is "1.4.0"; text without a plus
            // is returned whole.
            var plus = text.IndexOf('+');
            return plus < 0 ? text : text[..plus];
        }
    }

    public static readonly (string Keys, string Does)[] Keys =
    {
        ("mouse drag", "steers the paddle (hold the button in the lower part of the field)"),
        ("Left/Right, A/D", "steer the paddle (a pad's d-pad or left stick)"),
        ("P", "pauses or resumes a match (a pad's Start)"),
        ("1, 2", "spend a wide-paddle or slow-ball power-up in an arcade match (a pad's shoulders)"),
        ("R", "takes the revive when it is offered"),
        ("Tab, arrow keys", "move the focus between buttons (a pad's d-pad)"),
        ("Enter, Space", "press the button in focus (a pad's A)"),
        ("Escape", "closes what is on top, else goes back a screen; on Home it quits (a pad's B)"),
        ("F11, Alt+Enter", "switch between a window and full screen"),
    };

    /// <summary>The sections written after the options.</summary>
    public static void WriteSections(TextWriter output)
    {
        output.WriteLine("Scenes:");
        output.WriteLine($"  {SceneList} ({GameBootstrap.DefaultScene} is the default)");
        output.WriteLine();
        output.WriteLine("Keys:");
        // The longest key text has 15 characters, so the column is 17 wide and "P" is padded with
        // 16 spaces.
        var width = Keys.Max(k => k.Keys.Length) + 2;
        foreach (var (keys, does) in Keys) output.WriteLine($"  {keys.PadRight(width)}{does}");
        output.WriteLine();
    }
}
