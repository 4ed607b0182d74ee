using Velomire.Bench;

// One case per first argument; each prints its own figures.
var name = args.Length > 0 ? args[0] : "";
var rest = args.Skip(1).ToArray();
return name switch
{
    "classic" => FrameCostBench.RunClassic(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Velomire.Bench classic");
    return 2;
}
