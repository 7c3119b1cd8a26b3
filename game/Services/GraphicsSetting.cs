using Mergefall.Engine.Core;
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Services;

/// <summary>
/// The player's choice of drawing quality (Auto, High or Low), kept in the preference store under one key by its
/// name. A missing or unreadable value is Auto, which follows the frame.
/// </summary>
public sealed class GraphicsSetting
{
    public const string Key = "Settings_GraphicsQuality";

    private readonly IPreferenceStore _store;

    public GraphicsSetting(IPreferenceStore store) => _store = store;

    /// <summary>The choices in the order the settings panel steps through them.</summary>
    public static IReadOnlyList<GraphicsQuality> Choices { get; } = [GraphicsQuality.Auto, GraphicsQuality.High, GraphicsQuality.Low];

    public GraphicsQuality Stored
    {
        get
        {
            var text = _store.GetString(Key);
            foreach (var choice in Choices)
            {
                if (string.Equals(text, choice.ToString(), StringComparison.Ordinal))
                {
                    return choice;
                }
            }

            return GraphicsQuality.Auto;
        }
    }

    public void Save(GraphicsQuality quality)
    {
        if (quality != Stored)
        {
            _store.SetString(Key, quality.ToString());
        }
    }

    /// <summary>The choice after <paramref name="quality"/>, round to the first.</summary>
    public static GraphicsQuality Next(GraphicsQuality quality)
    {
        var index = 0;
        for (var i = 0; i < Choices.Count; i++)
        {
            if (Choices[i] == quality)
            {
                index = i;
            }
        }

        return Choices[(index + 1) % Choices.Count];
    }
}
