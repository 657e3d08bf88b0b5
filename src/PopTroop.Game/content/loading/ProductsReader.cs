/*
 * Turns each entry of the root's products list into a Product and collects it in the registry. An
 * entry's members and nested payouts are read first, and only then is its id tested for being
 * empty or already taken, so an entry that is left out still has its other problems reported. A
 * malformed currency or an empty payout list is reported without keeping the product out of the
 * registry.
 */
namespace PopTroop.Game.Content;

/// <summary>Reads the store's product catalogue: each product's id, type, title, price, currency and payouts.</summary>
internal static class ProductsReader
{
    public const string Folder = "shop";

    /// <summary>The most gems one payout may give; far beyond any pack, well within the gem counter.</summary>
    private const float MostGemsPerPayout = 1_000_000f;

    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        foreach ((var element, string path) in root.List("products", required: true))
        {
            var r = new ObjectReader(root.Context, element, path);
            if (!r.IsObject) continue;
            var id = r.String("id", "", required: true);
            var currency = r.String("currency", "", required: true);
            // Only a non-empty code is checked for its form: "usd" and "EURO" are reported, while
            // an empty one passes here.
            if (currency.Length > 0 && (currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper)))
                r.Context.Report(r.Member("currency"), $"expected a three-letter currency code such as \"USD\", found \"{currency}\"");
            var payouts = new List<PayoutDefinition>();
            foreach ((var p, string payoutPath) in r.List("payouts", required: true))
            {
                var pr = new ObjectReader(root.Context, p, payoutPath);
                if (!pr.IsObject) continue;
                payouts.Add(new PayoutDefinition
                {
                    Type = pr.Enum("type", PayoutType.Currency),
                    Subtype = pr.String("subtype", ""),
                    Quantity = pr.Float("quantity", 0f, required: true, min: 0f, max: MostGemsPerPayout),
                });
                pr.Finish();
            }
            // Has limits this to a payouts member that is present; an empty array triggers it, and
            // so does one whose entries were all skipped as non-objects.
            if (payouts.Count == 0 && r.Has("payouts")) r.Context.Report(r.Member("payouts"), "a product gives at least one payout");
            var product = new Product
            {
                Definition = new ProductDefinition { Id = id, Type = r.Enum("type", ProductType.Consumable), Payouts = payouts },
                Metadata = new ProductMetadata
                {
                    LocalizedTitle = r.String("title", "", required: true),
                    LocalizedPrice = (decimal)r.Float("price", 0f, required: true, min: 0f),
                    IsoCurrencyCode = currency,
                },
            };
            r.Finish();
            if (id.Length == 0) continue;
            // Ids are compared case-sensitively with the products already in the registry, so of
            // two equal ids the first stays and the later one is dropped.
            if (registry.Products.Any(other => other.Definition.Id == id)) r.Context.Report(r.Member("id"), $"another product already has the id \"{id}\"");
            else registry.Products.Add(product);
        }
        root.Finish();
    }
}
