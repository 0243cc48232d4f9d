using Spindle;

namespace Game.Meta;

/// <summary>One character of the store as a picture and the colours its idle-area figure wears.</summary>
public readonly record struct CharacterLook(string Picture, ColorF Hair, ColorF Skin, ColorF Dress);

/// <summary>
/// The store's characters in character-number order, with the sprite names of their portraits
/// (content/sprites, drawn by tools/make_store_sprites.py) and the pet pictures in pet-index order.
/// The player's and the rival's character tables have one entry per character here.
/// </summary>
public static class CharacterPictures
{
    public const string CardSprite = "store-card";
    public const string SelectedCardSprite = "store-card-selected";

    public static readonly CharacterLook[] Characters =
    [
        new("character-0", Hex(0x59331f), Hex(0xffd1b3), Hex(0xf7728f)),
        new("character-1", Hex(0xf2cc59), Hex(0xffd9bf), Hex(0x5bb8d6)),
        new("character-2", Hex(0x1f1a26), Hex(0xc98f6b), Hex(0x8c5bd6)),
        new("character-3", Hex(0xc2452e), Hex(0xffe0cc), Hex(0x52b87a)),
        new("character-4", Hex(0x8a8a99), Hex(0xf0c2a3), Hex(0xe6a03d)),
        new("character-5", Hex(0x6b3da6), Hex(0x8f5e45), Hex(0xf2f2f2)),
    ];

    public static readonly string[] Pets = ["pet-0", "pet-1", "pet-2", "pet-3"];

    public static int Count => Characters.Length;

    /// <summary>The look of character <paramref name="index"/>, or the first one for a number outside the table.</summary>
    public static CharacterLook Of(int index) => (uint)index < (uint)Characters.Length ? Characters[index] : Characters[0];

    private static ColorF Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
}
