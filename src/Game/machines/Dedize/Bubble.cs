using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;

namespace Trovala.Machines.Dedize;

/// <summary>
/// A bubble of its slot: it grows to its size, then rises and fades, then hides until its slot shows it again.
/// It moves on its own clock, so a bubble's life makes no tween and no object.
/// </summary>
public sealed class Bubble : Component
{
    public const float RiseSeconds = 2.5f;
    public const float RiseHeight = 260f;

    private float _size;
    private float _age = -1;
    private Image? _image;
    private Color _colour;

    /// <summary>True from <see cref="Show"/> until the bubble has risen away.</summary>
    public bool IsShowing => _age >= 0;

    public void Show(float size)
    {
        _image ??= GetComponent<Image>();
        if (_age < 0 && _image is not null) _colour = _image.Color;
        _size = size;
        _age = 0;
        Transform.LocalPosition = Vector2.Zero;
        Transform.LocalScale = Vector2.Zero;
        if (_image is not null) _image.Color = _colour;
        Owner.SetActive(true);
    }

    protected override void OnTick(float deltaTime)
    {
        if (_age < 0) return;
        _age += deltaTime;
        if (_age < BubbleManager.GrowSeconds)
        {
            Transform.LocalScale = new Vector2(_size * _age / BubbleManager.GrowSeconds);
            return;
        }
        Transform.LocalScale = new Vector2(_size);
        var t = (_age - BubbleManager.GrowSeconds) / RiseSeconds;
        if (t >= 1)
        {
            RecyleBubble();
            return;
        }
        Transform.LocalPosition = new Vector2(0, -RiseHeight * t);
        if (_image is not null) _image.Color = _colour.WithAlpha(1 - t);
    }

    public void RecyleBubble()
    {
        _age = -1;
        if (_image is not null) _image.Color = _colour;
        Owner.SetActive(false);
    }
}
