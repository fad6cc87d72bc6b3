namespace Hedgerow.Game.Loot;

/// <summary>A reward the caller has already granted, for the loot page to reveal.</summary>
public interface ILootData;

public sealed record MoneyLootData(int amount, bool canMultiply = false) : ILootData;

public sealed record GoldLootData(int amount) : ILootData;

public sealed record WeaponLootData(string key) : ILootData;

public sealed record SoldierLootData(string key) : ILootData;

/// <summary>A consumable count; the key is also its text term and its icon's name.</summary>
public sealed record ConsumableLootData(string key, int amount) : ILootData;
