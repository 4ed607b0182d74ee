// The game's folders are namespaces of their own; tests and benches reach across all of them.
global using Velomire.Game.Arcade;
global using Velomire.Game.Art;
global using Velomire.Game.Classic;
global using Velomire.Game.Config;
global using Velomire.Game.Daily;
global using Velomire.Game.Data;
global using Velomire.Game.Match;
global using Velomire.Game.Platform;
global using Velomire.Game.Platform.Online;
global using Velomire.Game.Replay;
global using Velomire.Game.Rewards;
global using Velomire.Game.Scenes;
global using Velomire.Game.Screens;
global using Velomire.Game.Shell;
global using Velomire.Game.Store;
