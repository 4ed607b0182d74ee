using Velomire.Bench;

// One case per first argument; each prints its own figures.
var name = args.Length > 0 ? args[0] : "";
var rest = args.Skip(1).ToArray();
return name switch
{
    "classic" => FrameCostBench.RunClassic(rest),
    "arcade" => ArcadeFrameCostBench.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Velomire.Bench classic|arcade");
    return 2;
}
