namespace Velomire.Bench;

/// <summary>One benchmark, chosen by its name as the first command-line argument.</summary>
public interface IBenchCase : ICommand;
