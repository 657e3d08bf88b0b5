using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Builds the template object of a playing field from its editor values: the <see cref="Level"/> at the root
/// with its moving root, base anchors, bubble holder and walls, cannon anchor and bullets holder. One
/// template is built per name and kept until the content is installed again.
/// </summary>
public static class LevelTemplates
{
    private static readonly Dictionary<string, LevelTemplateData> Data = [];
    private static readonly Dictionary<string, GameObject> Built = [];

    static LevelTemplates() => Runtime.OnReset(Built.Clear);

    /// <summary>Makes these layouts the ones levels are built from.</summary>
    public static void Install(IReadOnlyDictionary<string, LevelTemplateData> templates)
    {
        Data.Clear();
        Built.Clear();
        foreach (var (name, data) in templates) Data[name] = data;
    }

    /// <summary>The template object named <paramref name="name"/>; content loading guarantees that it exists.</summary>
    public static GameObject Get(string name)
    {
        if (Built.TryGetValue(name, out var template) && template.IsAlive()) return template;
        if (!Data.TryGetValue(name, out var data)) throw new KeyNotFoundException($"no level template is named \"{name}\"");
        template = Build(data);
        Built[name] = template;
        return template;
    }

    /// <summary>Builds a template object from editor values.</summary>
    public static GameObject Build(LevelTemplateData data)
    {
        var root = GameObject.CreateTemplate("Level " + data.Name);
        var movingRoot = Child(root, "MovingRoot", Vector2.Zero);
        var level = root.AddComponent<Level>();
        var leftWall = Child(root, "LeftBubblesWall", new Vector2(0f, data.BubblesWallY)).AddComponent<BoxCollider>();
        var rightWall = Child(root, "RightBubblesWall", new Vector2(0f, data.BubblesWallY)).AddComponent<BoxCollider>();
        var wallSize = new Vector3(data.BubblesWallSize, 1f);
        leftWall.Size = wallSize;
        rightWall.Size = wallSize;
        level.SetUp(new Level.Layout
        {
            MovingRoot = movingRoot,
            MoveAmount = data.MoveAmount,
            MovingDuration = data.MovingDuration,
            MovingEase = data.MovingEase,
            PlayerBasePoint = Child(root, "PlayerBasePoint", new Vector2(0f, data.PlayerBasePointY)),
            EnemyBasePoint = Child(root, "EnemyBasePoint", new Vector2(0f, data.EnemyBasePointY)),
            FightAreaYLimits = data.FightAreaYLimits,
            BasesInset = data.BasesInset,
            UnitsLeaveFactor = data.UnitsLeaveFactor,
            CannonEdgeInset = data.CannonEdgeInset,
            BubblesHolder = Child(root, "BubblesHolder", data.BubblesHolder),
            LeftBubblesCollider = leftWall,
            RightBubblesCollider = rightWall,
            CannonSpawnPoint = Child(root, "CannonSpawnPoint", data.CannonSpawnPoint),
            CannonAreaYLimits = data.CannonAreaYLimits,
            BulletsHolder = Child(root, "BulletsHolder", Vector2.Zero),
        });
        return root;
    }

    // z follows y so that lower parts of the field draw in front
    private static GameObject Child(GameObject parent, string name, Vector2 position) =>
        GameObject.CreateTemplateChild(name, parent, new Vector3(position, position.Y / 100f));
}
