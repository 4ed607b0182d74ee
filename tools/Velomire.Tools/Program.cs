using Velomire.Bench;
using Velomire.Tools;

// Each helper is an ITool.
return Commands.Run<ITool>(args, "usage: Velomire.Tools TOOL [ARGS...]; tools: ");
