namespace ZelkGames;

/// <summary>The dimensions a box layout resolved: depth rows (faces), width columns and height rows.</summary>
#pragma warning disable IDE1006 // named as the layout reports them
public readonly record struct BoxDimensions(int faces, int columns, int rows);
#pragma warning restore IDE1006
