using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The template objects projectiles are cloned from, one per template name of the attack stats, built on first use.</summary>
public static class ProjectileTemplates
{
    private static readonly Dictionary<string, GameObject> Cache = [];

    static ProjectileTemplates() => Runtime.OnReset(Cache.Clear);

    public static GameObject Get(string name)
    {
        if (Cache.TryGetValue(name, out var template) && template.IsAlive()) return template;
        template = GameObject.CreateTemplate(name);
        template.AddComponent<Projectile>();
        UnitLooks.AddProjectileLook(template, name);
        Cache[name] = template;
        return template;
    }
}
