namespace Trovala.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the box.</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part is shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts: Horizontal fills from Left or Right, Vertical from Bottom or Top, Radial from the
/// Top, Right, Bottom or Left edge.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }
