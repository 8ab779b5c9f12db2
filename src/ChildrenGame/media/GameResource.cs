/*
 * Turns a fixed table of scenes into a lookup from identifier to scene name and resource group.
 * The lookup starts empty, and RegisterSceneName fills it from the table, so that call has to come
 * before any read.
 */
using Playroom.Shell.Registries;
using Engine;

namespace Playroom.Media;

/// <summary>The registry of scene identifiers, their scene names and resource groups.</summary>
public sealed class GameResource : SimpleSingleton<GameResource>
{
    /// <summary>
    /// Each Id may appear once, because Add throws on a repeated key. Name can differ from the
    /// identifier: DDZ gives "DDZPoker" in group "pdkpoker".
    /// </summary>
    private static readonly (SceneName Id, string Name, string Group)[] Scenes =
    [
        (SceneName.LOGO, "Logo", ""),
        (SceneName.LOGIN, "Login", ""),
        (SceneName.MAIN, "Main", "main"),
        (SceneName.PDK, "PDKPoker", "pdkpoker"),
        (SceneName.DDZ, "DDZPoker", "pdkpoker"),
        (SceneName.DT, "DTPoker", "pdkpoker"),
        (SceneName.Gold_PK_PDK, "Gold_PK_PDK", "pdkpoker"),
        (SceneName.CDPHZ, "CDPHZ", "cdphz"),
        (SceneName.CSMJ, "CSMJ", "xzddcs"),
        (SceneName.HZMJ, "HZMJ", "xzddcs"),
        (SceneName.ZZMJ, "ZZMJ", "xzddcs"),
        (SceneName.LDFPF, "LDFPF", "cdphz"),
        (SceneName.SYBP, "SYBP", "cdphz"),
        (SceneName.TJMJ, "TJMJ", "xzddcs"),
        (SceneName.JXNCMJ, "JXNCMJ", "xzddcs"),
        (SceneName.HSGMJ, "HSGMJ", "xzddcs"),
        (SceneName.DZMJ, "DZMJ", "xzddcs"),
        (SceneName.YXPH, "YXPH", "cdphz"),
    ];

    public string GameLevelName = "Start";

    public Dictionary<SceneName, SceneData> SceneNames = [];

    /// <summary>Rebuilds <see cref="SceneNames"/>: one entry per identifier.</summary>
    public void RegisterSceneName()
    {
        // Without this, a second call would throw at the first Add, as LOGO would already be a
        // key.
        SceneNames.Clear();
        foreach (var (id, name, group) in Scenes)
        {
            SceneNames.Add(id, new SceneData { SceneName = name, SceneResource = group });
        }
    }
}
