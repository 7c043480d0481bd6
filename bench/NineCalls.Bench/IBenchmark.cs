namespace NineCalls.Bench;

/// <summary>One benchmark, run by name: <c>dotnet run -c Release --project bench/NineCalls.Bench -- NAME [options]</c>.
/// It prints key=value figures and ends with one line <c>NAME ratio=R ...</c>; it returns the exit code.</summary>
public interface IBenchmark
{
    string Name { get; }
    int Run(string[] args);
}
