namespace Splashbrawl.Match;

/// <summary>Handler list of the match events; raising calls every handler once, in subscription order.</summary>
public delegate void GameEventFunction();
