using Velomire.Bench;

namespace Velomire.Tools;

/// <summary>One helper, chosen by its name as the first command-line argument; it writes files or traces and measures nothing.</summary>
public interface ITool : ICommand;
