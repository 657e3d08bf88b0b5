using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Bubbles;

/// <summary>A bare headless engine with a camera, a bubble factory over default templates and one level's tables.</summary>
internal sealed class FactoryScene : IDisposable
{
    public FactoryScene(params BubblesConfig[] configs)
    {
        Host = new HeadlessHost();
        Log = LogCapture.Attach();
        new GameObject("Camera").AddComponent<Camera>().OrthographicSize = 8f;
        Factory = new GameObject("Factory").AddComponent<BubblesFactoryController>();
        BubbleTemplates.Supply(Factory);
        LevelSO = new LevelSO { Seed = 12, BubblesConfigs = [.. configs] };
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public BubblesFactoryController Factory { get; }

    public LevelSO LevelSO { get; }

    /// <summary>Preloads the level (which seeds the random source) and opens round <paramref name="round"/>.</summary>
    public void Open(int round = 1)
    {
        Factory.OnLevelPreloaded(null, LevelSO);
        Factory.OnBetweenRounds(round - 1, round, 0f);
    }

    public static BubblesConfig ObstaclesOnly(Vector2 health, Vector2 sizes) => new()
    {
        BubblesTypesCumRates = [0f, 0f, 0f, 1f],
        ObstaclesBubblesHealth = health,
        ObstaclesBubblesSizes = sizes,
        LuckBubblesPeriod = 1000,
    };

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
