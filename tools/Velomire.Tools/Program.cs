using System.Reflection;
using Velomire.Tools;

// Dispatches on the first argument to the helper of that name (each is an ITool).
var tools = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(ITool).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (ITool)Activator.CreateInstance(t)!)
    .ToDictionary(c => c.Name, StringComparer.Ordinal);

if (args.Length == 0 || !tools.TryGetValue(args[0], out var chosen))
{
    Console.Error.WriteLine("usage: Velomire.Tools TOOL [ARGS...]; tools: " + string.Join(", ", tools.Keys.Order()));
    return 2;
}
return chosen.Run(args[1..]);
