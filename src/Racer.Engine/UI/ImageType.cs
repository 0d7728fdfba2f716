namespace Racer.Engine.UI;

/// <summary>Whether an image is drawn whole or cut to its fill amount.</summary>
public enum ImageType { Simple, Filled }

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
