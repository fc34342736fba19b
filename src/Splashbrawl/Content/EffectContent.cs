using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>The pooled effects, in <see cref="eResource"/> order: hit burst, water splash, six confetti bursts.</summary>
public static class EffectContent
{
    /// <summary>Builds the effect templates and hands them to the match manager.</summary>
    public static void Build(GameSceneParts parts)
    {
        var kinds = Enum.GetValues<eResource>();
        var templates = new SceneObject[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var fx = parts.Scene.Create("FX_" + kinds[i], parts.Templates);
            fx.Layer = Layers.Effect;
            templates[i] = fx;
        }
        parts.Manager.ResourceObj = templates;
    }
}
