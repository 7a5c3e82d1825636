using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;

namespace Trovala.Machines.Rure;

/// <summary>
/// The snowman's parts inside a VazEzev ingredient: from the pizza's fill so far each child's images take the
/// next sprites of <see cref="m_Elements"/>, so the picture goes on where the last pick left it; past the last
/// sprite an image shows the finished part.
/// </summary>
public class SnowManElement : Component
{
    public List<Sprite> m_Elements = new();
    public int m_Start;

    private readonly List<Image> _images = new();

    public void OnInit(int start)
    {
        var n = m_Elements.Count;
        if (n == 0) return;
        foreach (var child in Transform.Children)
        {
            _images.Clear();
            child.Owner.GetComponentsInChildren(_images, includeInactive: true);
            if (_images.Count == 0) continue;
            if (start - m_Start >= n)
            {
                // The finished part alone: this element stays in its box, so what it showed before goes.
                _images[0].Sprite = m_Elements[n - 1];
                _images[0].Owner.SetActive(true);
                for (var i = 1; i < _images.Count; i++) _images[i].Owner.SetActive(false);
                continue;
            }
            for (var i = 0; i < _images.Count; i++)
            {
                var at = start + i - m_Start;
                var shown = at >= 0 && at < n;
                if (shown) _images[i].Sprite = m_Elements[at];
                _images[i].Owner.SetActive(shown);
            }
        }
    }
}
