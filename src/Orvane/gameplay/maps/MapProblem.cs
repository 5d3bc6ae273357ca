namespace Orvane.Config.MapTool;

/// <summary>One thing wrong with a map file: where it is (a path such as "Data.TestMap.Goals[1]") and what.</summary>
public readonly record struct MapProblem(string Where, string What)
{
    public override string ToString() => Where + ": " + What;
}
