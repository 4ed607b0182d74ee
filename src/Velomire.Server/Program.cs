/*
 * Builds the server, migrates and starts it, then waits for shutdown.
 */
using Velomire.Server;

var app = LeaderboardServer.Build(args);
await LeaderboardServer.StartAsync(app);
await app.WaitForShutdownAsync();
