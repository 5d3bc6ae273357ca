/// <summary>
/// An empty test that passes whenever the runner can load this assembly.
/// </summary>
public class Smoke { [Fact] public void Runs() { } }
