using Engine;
using Engine.UI;
using Game.core;

namespace Game.family;

/// <summary>The row of one generation in the family tree: its label and its cards, in player-id order.</summary>
public sealed class GenerationRowController : Component
{
    public Text? generationText;
    /// <summary>The parent of the row's cards.</summary>
    public Transform? cardRoot;

    private int m_generation;

    public int generation
    {
        get => m_generation;
        set
        {
            m_generation = value;
            if (generationText != null)
                generationText.text = CultureManager.Format(CultureManager.Tr.ui("Generation {0:number}"), value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public Transform cards => cardRoot ?? transform;
}
