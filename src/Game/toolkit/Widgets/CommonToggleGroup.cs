using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.Widgets;

/// <summary>A plain toggle group: the engine's group on the same object, which it adds when missing.</summary>
public sealed class CommonToggleGroup : Component
{
    private ToggleGroup? m_Group;

    public ToggleGroup Group => m_Group ??= GetComponent<ToggleGroup>() ?? AddComponent<ToggleGroup>();

    protected override void OnCreated() => _ = Group;
}
