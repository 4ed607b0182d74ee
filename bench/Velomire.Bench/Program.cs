using Velomire.Bench;

// Each case is an IBenchCase in its own file.
return Commands.Run<IBenchCase>(args, "usage: Velomire.Bench CASE [ARGS...]; cases: ");
