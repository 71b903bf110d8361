using Velmora.Platform.Storage;

namespace Velmora.Game.Menu;

/// <summary>What a customisation item gives.</summary>
public enum ItemKind
{
    Paint,
    Rim,
    Sticker,
}

/// <summary>
/// One row of the item table: a coin item (bought for <see cref="Price"/> coins) or a rewarded item (unlocked by a
/// watched ad). <see cref="Sold"/> is the number of its ownership key "sold" + N, which holds N once owned;
/// <see cref="Overlay"/> indexes <c>coin_btns</c> or <c>rewarded_btns</c>, <see cref="Mark"/> indexes <c>red_images</c>.
/// </summary>
public sealed record GarageItem(int Number, bool Rewarded, ItemKind Kind, int Value, int Price, int Sold, int Overlay, int Mark, string? Label)
{
    public string OwnershipKey => "sold" + Sold;

    public bool Owned => Prefs.GetInt(OwnershipKey) == Sold;

    /// <summary>The saved key its value goes to when it is obtained: "color", "rim" or "sticker".</summary>
    public string ChoiceKey => Kind switch
    {
        ItemKind.Paint => "color",
        ItemKind.Rim => "rim",
        _ => "sticker",
    };
}

public sealed partial class Modifications
{
    /// <summary>The twenty items; there is no rewarded item 9.</summary>
    public static readonly IReadOnlyList<GarageItem> Items =
    [
        new(1, false, ItemKind.Paint, 3, 100, 6, 0, 0, null),
        new(2, false, ItemKind.Paint, 4, 200, 7, 1, 1, null),
        new(3, false, ItemKind.Rim, 2, 300, 8, 2, 2, "R4"),
        new(4, false, ItemKind.Sticker, 4, 400, 9, 3, 3, "V4"),
        new(5, false, ItemKind.Sticker, 5, 500, 10, 4, 4, "V5"),
        new(6, false, ItemKind.Paint, 8, 500, 15, 5, 15, null),
        new(7, false, ItemKind.Paint, 9, 600, 16, 6, 16, null),
        new(8, false, ItemKind.Paint, 10, 700, 17, 7, 17, null),
        new(9, false, ItemKind.Paint, 11, 800, 18, 8, 18, null),
        new(10, false, ItemKind.Paint, 12, 900, 19, 9, 19, null),
        new(1, true, ItemKind.Paint, 5, 0, 1, 0, 5, null),
        new(2, true, ItemKind.Paint, 7, 0, 2, 1, 6, null),
        new(3, true, ItemKind.Rim, 3, 0, 3, 2, 7, "R5"),
        new(4, true, ItemKind.Sticker, 6, 0, 4, 3, 8, "V6"),
        new(5, true, ItemKind.Sticker, 7, 0, 5, 4, 9, "V7"),
        new(6, true, ItemKind.Paint, 13, 0, 20, 5, 10, null),
        new(7, true, ItemKind.Paint, 14, 0, 21, 6, 11, null),
        new(8, true, ItemKind.Paint, 15, 0, 22, 7, 12, null),
        new(10, true, ItemKind.Paint, 17, 0, 23, 8, 13, null),
        new(11, true, ItemKind.Paint, 18, 0, 24, 9, 14, null),
    ];

    public static GarageItem? CoinItem(int number) => Items.FirstOrDefault(i => !i.Rewarded && i.Number == number);

    public static GarageItem? RewardedItem(int number) => Items.FirstOrDefault(i => i.Rewarded && i.Number == number);

    /// <summary>The item that gives <paramref name="value"/> of <paramref name="kind"/>, or null for a free one.</summary>
    public static GarageItem? ItemFor(ItemKind kind, int value) => Items.FirstOrDefault(i => i.Kind == kind && i.Value == value);

    /// <summary>Whether the player may use that paint, rim or sticker: it is free, or its item is owned.</summary>
    public static bool Usable(ItemKind kind, int value) => ItemFor(kind, value) is not { } item || item.Owned;
}
