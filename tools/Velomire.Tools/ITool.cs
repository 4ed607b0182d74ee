namespace Velomire.Tools;

/// <summary>One helper, chosen by its name as the first command-line argument.</summary>
public interface ITool
{
    string Name { get; }
    int Run(string[] args);
}
