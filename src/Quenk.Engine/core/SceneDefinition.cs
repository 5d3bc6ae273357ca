namespace Quenk.Engine;

/// <summary>A scene the program can load: its build index, its name and the code that fills it.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<Scene> Build);
