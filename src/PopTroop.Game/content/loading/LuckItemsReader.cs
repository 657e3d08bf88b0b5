/*
 * Reads each entry of luckItems into a LuckItemSO, checks it and registers it. Members are read
 * first with fallbacks, then the rules that span several members are tested, such as one price per
 * level. Problems are only reported, so an item with bad values is still registered; only an entry
 * that is not an object is skipped. The icon is checked in a deferred action.
 */
namespace PopTroop.Game.Content;

/// <summary>Reads a luck items file.</summary>
internal static class LuckItemsReader
{
    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        foreach ((var element, string path) in root.List("luckItems"))
        {
            var r = new ObjectReader(root.Context, element, path);
            if (!r.IsObject) continue;
            var item = new LuckItemSO
            {
                Id = r.Int("id", -1, required: true, min: 0),
                Name = r.String("name", "", required: true),
                Icon = r.String("icon", "", required: true),
                Rarity = r.Enum("rarity", LuckItemSO.RARITY.NORMAL),
                MaxLevel = r.Int("maxLevel", 1, min: 1, max: ContentLimits.MaxLevel),
                CanLoopAtMaxLevel = r.Bool("canLoopAtMaxLevel", false),
                Prices = r.IntArray("prices"),
                Descriptions = r.StringArray("descriptions"),
                Amount = r.FloatArray("amount"),
                Type = r.Enum("type", LuckItemSO.TYPE.CANNON),
                CannonSubtype = r.Enum("cannonSubtype", LuckItemSO.CANNON_BONUS_SUBTYPE.FIRERATE),
                BulletSubtype = r.Enum("bulletSubtype", LuckItemSO.BULLET_SUBTYPE.DOUBLE_DAMAGE),
                BubbleSubtype = r.Enum("bubbleSubtype", LuckItemSO.BUBBLE_BONUS_SUBTYPE.CHANGE),
                BubblesCount = r.IntArray("bubblesCount"),
                CollectibleType = r.Enum("collectibleType", LuckItemSO.COLLECTIBLE_TYPE.COIN),
                UnitSubtype = r.Enum("unitSubtype", LuckItemSO.UNIT_BONUS_SUBTYPE.INCREASE_STAT),
                UnitStat = r.Enum("unitStat", LuckItemSO.UNIT_STAT.HEALTH),
                PowerupSubtype = r.Enum("powerupSubtype", LuckItemSO.POWERUP_BONUS_SUBTYPE.INCREASE_STAT),
                PowerupStat = r.Enum("powerupStat", LuckItemSO.POWERUP_STAT.DURATION),
            };
            // Values below 1 are reported by the read above. The value is kept, so the length
            // checks below still use it.
            if (item.MaxLevel > 3) r.Context.Report(r.Member("maxLevel"), $"an item has 1 to 3 levels, found {item.MaxLevel}");
            RequireLevels(r, "prices", item.Prices.Length, item.MaxLevel);
            RequireLevels(r, "descriptions", item.Descriptions.Length, item.MaxLevel);
            RequireLevels(r, "amount", item.Amount.Length, item.MaxLevel);
            // The key is read for every item, so Finish accepts it, but its length matters only
            // when the item shows the count.
            if (item.ShowBubblesCount) RequireLevels(r, "bubblesCount", item.BubblesCount.Length, item.MaxLevel);
            if (item.Prices.Any(p => p < 0)) r.Context.Report(r.Member("prices"), "prices must not be negative");
            CheckIcon(r.Context, item.Icon, r.Member("icon"));
            r.Finish();
            registry.AddLuckItem(item, path);
        }
        root.Finish();
    }

    /// <summary>
    /// Looks at SpriteNames when the deferred action runs, not while the item is read; a null set
    /// skips the check.
    /// </summary>
    private static void CheckIcon(ContentLoadContext ctx, string icon, string path) =>
        ctx.Defer(() =>
        {
            if (ctx.SpriteNames is { } sprites && !sprites.Contains(icon)) ctx.Report(path, $"no sprite is named \"{icon}\"");
        });

    /// <summary>
    /// An absent list arrives empty and is reported here. With maxLevel 3, two entries are
    /// reported, while three or more pass. Unreadable entries keep their place and count.
    /// </summary>
    private static void RequireLevels(ObjectReader r, string key, int length, int maxLevel)
    {
        if (length < maxLevel) r.Context.Report(r.Member(key), $"holds {length} entries, maxLevel {maxLevel} needs one per level");
    }
}
