namespace Game.Platform;

/// <summary>
/// How a level workshop (--level FILE) runs: a designer trying a layout gets the level and nothing in its way, so
/// the privacy and consent prompts, every ad and the review and start pop-ups stay away unless the "workshop"
/// section of the data folder's settings.json asks for them back (<c>{"workshop": {"ads": true}}</c>).
/// </summary>
public sealed class WorkshopSettings
{
    public const string PromptsKey = "workshop.prompts";
    public const string AdsKey = "workshop.ads";
    public const string PopupsKey = "workshop.popups";

    /// <summary>Not a workshop: the game as a player gets it.</summary>
    public static readonly WorkshopSettings None = new() { Prompts = true, Ads = true, Popups = true };

    /// <summary>The privacy-policy prompt and the consent dialog.</summary>
    public bool Prompts { get; init; }

    /// <summary>The ad networks start, so banners, full-screen ads and rewarded videos can show.</summary>
    public bool Ads { get; init; }

    /// <summary>The review dialog and the start pop-up.</summary>
    public bool Popups { get; init; }

    public static WorkshopSettings From(ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Section(static s => new WorkshopSettings
        {
            Prompts = s.Bool(PromptsKey, false),
            Ads = s.Bool(AdsKey, false),
            Popups = s.Bool(PopupsKey, false),
        });
    }
}
