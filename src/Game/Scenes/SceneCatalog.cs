using System.Reflection;
using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>The game's build list, gathered from every builder marked <see cref="GameSceneAttribute"/>.</summary>
public static class SceneCatalog
{
    static (GameSceneAttribute scene, MethodInfo build)[]? found;

    /// <summary>Every marked builder of the game, in build-index order.</summary>
    public static IReadOnlyList<(GameSceneAttribute scene, MethodInfo build)> All => found ??= Discover();

    /// <summary>Puts every marked builder of the game into the build list.</summary>
    public static void RegisterAll(SceneDirector scenes)
    {
        foreach (var (scene, build) in All)
        {
            var action = build.CreateDelegate<Action>();
            scenes.Register(scene.Index, scene.Name, action);
        }
    }

    static (GameSceneAttribute, MethodInfo)[] Discover()
    {
        var list = new List<(GameSceneAttribute, MethodInfo)>();
        foreach (var type in typeof(SceneCatalog).Assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                var attr = m.GetCustomAttribute<GameSceneAttribute>();
                if (attr == null) continue;
                // a wrong signature is a programming error that must show at start-up, not a silently missing scene
                if (!m.IsPublic || m.ReturnType != typeof(void) || m.GetParameters().Length != 0)
                    throw new InvalidOperationException($"Scene builder {type.FullName}.{m.Name} must be 'public static void Build()'.");
                list.Add((attr, m));
            }
        }
        list.Sort(static (a, b) => a.Item1.Index.CompareTo(b.Item1.Index));
        return list.ToArray();
    }
}
