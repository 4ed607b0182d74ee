namespace Velomire.Game.Config;

/// <summary>A shipped configuration value that breaks a rule; the message names the key.</summary>
public sealed class ConfigException(string message) : Exception(message);
