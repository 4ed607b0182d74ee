using System.Reflection;
using Velomire.Bench;

// Dispatches on the first argument to the bench case of that name (each case is an IBenchCase in its own file).
var cases = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
    .ToDictionary(c => c.Name, StringComparer.Ordinal);

if (args.Length == 0 || !cases.TryGetValue(args[0], out var chosen))
{
    Console.Error.WriteLine("usage: Velomire.Bench CASE [ARGS...]; cases: " + string.Join(", ", cases.Keys.Order()));
    return 2;
}
return chosen.Run(args[1..]);
