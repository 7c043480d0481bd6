namespace NineCalls.Engine;

/// <summary>A component that knows how the current run stands: "running", "complete" or "gameover".
/// The program's report reads it from the first active component that implements it.</summary>
public interface IOutcomeSource
{
    string Outcome { get; }
}
