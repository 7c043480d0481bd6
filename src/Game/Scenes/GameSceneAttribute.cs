namespace NineCalls.Game.Scenes;

/// <summary>Marks a <c>public static void Build()</c> method as the builder of the scene at this build index.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class GameSceneAttribute : Attribute
{
    public GameSceneAttribute(int index, string name)
    {
        Index = index;
        Name = name;
    }

    public int Index { get; }
    public string Name { get; }
}
