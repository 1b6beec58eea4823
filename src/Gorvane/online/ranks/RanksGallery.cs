/*
 * Adds a gallery entry that builds the real rankings panel and fills it through invalidateList
 * from a fixed JSON text, so the rows can be seen without the web service.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.protocol;

namespace Gorvane.online;

/// <summary>The rankings panel with a sample weekly list and the own row; nothing is requested.</summary>
public static class RanksGallery
{
    public const string NAME = "Rankings";

    private const string SAMPLE = """
        [{"nickname":"Marta","avatar_thumb":"","wins":"31"},{"nickname":"Rook","avatar_thumb":"","wins":"27"},
         {"nickname":"Ana","avatar_thumb":"","wins":"22"},{"nickname":"Ilya","avatar_thumb":"","wins":"19"},
         {"nickname":"Pia","avatar_thumb":"","wins":"15"},{"nickname":"Otto","avatar_thumb":"","wins":"12"},
         {"nickname":"Sana","avatar_thumb":"","wins":"9"},{"nickname":"Kim","avatar_thumb":"","wins":"6"}]
        """;

    public static void Register() => Gallery.Add(NAME, root =>
    {
        // Matches the third sample entry, so that row takes the own-row colour.
        ModelLocator.getInstance().selfPlayerInfo.nickname = "Ana";
        var mono = Top100Panel.build(root);
        // Top100Panel.build leaves the panel, the parent here, switched off.
        mono.Transform.Parent!.GameObject.SetActive(true);
        mono.invalidateList(JsonTree.Parse(SAMPLE), "weekly");
    });
}
