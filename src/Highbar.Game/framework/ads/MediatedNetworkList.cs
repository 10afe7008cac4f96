/*
 * Holds the content list that MopubHandler loads and hands to the network at start, with a check
 * for blank names.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Services.Ads;

namespace ZelkGames.Framework.Ads;

/// <summary>The networks the mediation asks for fills, in order: content/framework/MediatedNetworks.json.</summary>
public sealed record MediatedNetworkList : IContentValidated
{
    public const string ContentPath = "framework/MediatedNetworks.json";

    public List<MediatedNetwork> Networks { get; init; } = new();

    public IEnumerable<ContentError> Validate()
    {
        // A blank third entry is reported at $.networks[2].name; an empty list passes.
        for (int i = 0; i < Networks.Count; i++)
            if (string.IsNullOrWhiteSpace(Networks[i].Name)) yield return ContentError.At($"$.networks[{i}].name", "must name the network");
    }
}
