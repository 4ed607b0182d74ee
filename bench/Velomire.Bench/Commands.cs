using System.Reflection;

namespace Velomire.Bench;

/// <summary>One command of a command-line program, chosen by its name as the first argument.</summary>
public interface ICommand
{
    string Name { get; }
    int Run(string[] args);
}

/// <summary>The dispatch the bench and the tools share: each command is a type of its own in the program.</summary>
public static class Commands
{
    /// <summary>Runs the command the first argument names among the implementations of <typeparamref name="T"/> beside it.</summary>
    public static int Run<T>(string[] args, string usage) where T : ICommand
    {
        var all = typeof(T).Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (T)Activator.CreateInstance(t)!)
            .ToDictionary(c => c.Name, StringComparer.Ordinal);
        if (args.Length == 0 || !all.TryGetValue(args[0], out var chosen))
        {
            Console.Error.WriteLine(usage + string.Join(", ", all.Keys.Order()));
            return 2;
        }
        return chosen.Run(args[1..]);
    }
}
