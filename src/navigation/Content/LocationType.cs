namespace Kestrix.Navigation;

/// <summary>A side of the screen.</summary>
public enum LocationType : byte
{
    Bottom = 0,
    Left = 1,
    Top = 2,
    Right = 3,
}
