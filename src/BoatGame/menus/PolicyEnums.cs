namespace BoatGame.Menus;

/// <summary>Which of the policy window's two layouts to show.</summary>
public enum PolicyViewOrientation
{
    Landscape = 0,
    Portrait = 1,
}

/// <summary>The policy window's visual styles.</summary>
public enum PolicyTypeStyleEnum
{
    Dark = 0,
    Light = 1,
}
