namespace Trovala.Engine.Text;

/// <summary>A regular face and its bold partner; labels switch between them for &lt;b&gt; runs.</summary>
public sealed class FontFamily
{
    public FontFamily(string name, FontFace regular, FontFace? bold = null)
    {
        Name = name;
        Regular = regular;
        Bold = bold ?? regular;
    }

    public string Name { get; }
    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public override string ToString() => Name;
}
