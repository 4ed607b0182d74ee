using Velomire.Server;

var app = LeaderboardServer.Build(args);
try { await LeaderboardServer.StartAsync(app); }
catch (InvalidOperationException e)
{
    // A store newer than this server, or a runtime that cannot check names: say so and stop.
    Console.Error.WriteLine($"Velomire.Server: {e.Message}");
    return 1;
}
await app.WaitForShutdownAsync();
return 0;
