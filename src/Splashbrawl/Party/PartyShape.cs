namespace Splashbrawl.Party;

/// <summary>Marker shapes, one per player number.</summary>
public enum PartyShape
{
    /// <summary>P1.</summary>
    Circle,
    /// <summary>P2.</summary>
    Triangle,
    /// <summary>P3.</summary>
    Square,
    /// <summary>P4.</summary>
    Diamond,
}
