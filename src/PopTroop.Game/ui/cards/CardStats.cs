using System.Globalization;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The two stat lines a card shows, read from its content asset at a level: damage (per second where it
/// repeats) and health, bullets or duration, each with the icon that tells them apart.
/// </summary>
public static class CardStats
{
    /// <summary>How much a laser's damage counts against a cannon's shots, for comparing cannons.</summary>
    public const float LASER_DAMAGE_WEIGHT = 3.5f;

    public enum Icon
    {
        Default,
        Slow,
        Timer,
        Bullet,
    }

    public readonly record struct Line(bool Shown, string Text, Icon Icon)
    {
        public static readonly Line Hidden = new(false, "", Icon.Default);
    }

    /// <summary>The damage line and the second line of <paramref name="card"/> at <paramref name="level"/>.</summary>
    public static (Line Damage, Line Health) Of(ActionableSO card, int level)
    {
        var p = card.LevelPercentage(level);
        switch (card)
        {
            case CannonSO cannon:
                return (new Line(true, OneDecimal(CannonDamagePerSecond(cannon, level)) + "/s", Icon.Default),
                    new Line(true, "x" + Whole(cannon.Bullets), Icon.Bullet));
            case UnitSO unit:
                var damage = unit.Damager is { } d ? new Line(true, OneDecimal(d.Damage(p) / d.AttackPeriod) + "/s", Icon.Default) : Line.Hidden;
                return (damage, new Line(true, Whole(unit.Damageable?.Health(p) ?? 0), Icon.Default));
            case PowerupSO { Damager: { } damager }:
                return PowerupLines(damager, p);
            default:
                return (Line.Hidden, Line.Hidden);
        }
    }

    /// <summary>What a cannon deals per second at a level; a laser's steady beam weighs more than its damage.</summary>
    public static float CannonDamagePerSecond(CannonSO cannon, int level)
    {
        var shot = cannon.Laser ? cannon.LaserDamage : BulletDamage(cannon) * cannon.Bullets;
        return shot / cannon.ShootInterval(cannon.LevelPercentage(level)) * (cannon.Laser ? LASER_DAMAGE_WEIGHT : 1f);
    }

    private static (Line, Line) PowerupLines(DamagerSO damager, float p)
    {
        if (damager.DamageGenre == DamagerSO.DAMAGE_GENRE.NORMAL)
            return (new Line(true, OneDecimal(damager.Damage(p) / damager.AttackPeriod * damager.AttackCount), Icon.Default), Line.Hidden);
        var duration = EffectDuration(damager);
        var timer = new Line(true, Whole(duration) + "s", Icon.Timer);
        switch (damager.Effect)
        {
            case DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE:
                return (new Line(true, OneDecimal(damager.Damage(p) / duration) + "/s", Icon.Default), timer);
            case DamagerSO.EFFECT_TYPE.SLOW:
                return (new Line(true, Whole(damager.Damage(p) * 100f) + "%", Icon.Slow), timer);
            case DamagerSO.EFFECT_TYPE.SPAWN_UNIT:
                var unit = damager.SpawnUnitSO;
                var unitP = unit is null ? 0f : unit.LevelPercentage(PlayerController.Instance?.GetCardLevel(unit) ?? 1);
                var first = unit?.Damager is { } unitDamager
                    ? new Line(true, Whole(unitDamager.Damage(unitP)), Icon.Default)
                    : new Line(true, OneDecimal(damager.Damage(p)), Icon.Timer);
                return (first, new Line(true, Whole(unit?.Damageable?.Health(unitP) ?? 0), Icon.Default));
            default:
                return (new Line(true, Whole(damager.Damage(p)), Icon.Default), Line.Hidden);
        }
    }

    private static int BulletDamage(CannonSO cannon) =>
        CannonTemplates.GetBullet(cannon.BulletTemplate).GetComponent<Bullet>()?.Damage ?? 0;

    /// <summary>Seconds the effect area left by the damager's projectile lasts; 0 without one.</summary>
    private static float EffectDuration(DamagerSO damager) =>
        damager.ProjectileTemplate.Length == 0 ? 0f
            : ProjectileTemplates.Get(damager.ProjectileTemplate).GetComponent<Projectile>()?.EffectAreaTemplate?.Duration ?? 0f;

    private static string OneDecimal(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Whole(float value) => value.ToString("F0", CultureInfo.InvariantCulture);
}
