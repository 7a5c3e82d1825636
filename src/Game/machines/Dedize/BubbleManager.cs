using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize background's bubbles: every <see cref="Rate"/> seconds a burst of four rises, at 0, 0.2, 1.2 and
/// 1.9 s, each in a free slot picked at random and grown to a random size; a slot holds one bubble at a time.
/// A long frame starts one burst and keeps the remainder.
/// </summary>
public sealed class BubbleManager : Component
{
    public const float GrowSeconds = 0.4f;

    public SceneObject[] m_Bubbles = [];
    public Func<SceneObject, SceneObject>? m_BubbleFactory;
    public float totalTime;
    public float Rate = 3f;
    public Random m_Random = new();

    /// <summary>Bubbles shown since creation (tests).</summary>
    public int Shown { get; private set; }

    /// <summary>Bursts started since creation (tests).</summary>
    public int Bursts { get; private set; }

    /// <summary>When the bubbles of a burst show, in seconds from its start.</summary>
    public static readonly float[] BurstOffsets = [0f, 0.2f, 1.2f, 1.9f];

    // Seconds into the running burst, and how many of its bubbles have shown; -1 between bursts.
    private float _burstTime = -1;
    private int _burstShown;

    protected override void OnTick(float deltaTime) => Advance(deltaTime);

    /// <summary>One frame's time towards the next burst and through the running one.</summary>
    public void Advance(float deltaTime)
    {
        if (_burstTime >= 0)
        {
            _burstTime += deltaTime;
            ShowDue();
        }
        totalTime += deltaTime;
        if (totalTime < Rate) return;
        totalTime %= Rate;
        Bursts++;
        _burstTime = 0;
        _burstShown = 0;
        ShowDue();
    }

    private void ShowDue()
    {
        while (_burstShown < BurstOffsets.Length && BurstOffsets[_burstShown] <= _burstTime + 1e-4f)
        {
            _burstShown++;
            ShowBubble();
        }
        if (_burstShown == BurstOffsets.Length) _burstTime = -1;
    }

    /// <summary>A bubble in a random free slot; with every slot taken this bubble is skipped.</summary>
    public void ShowBubble()
    {
        var free = 0;
        foreach (var slot in m_Bubbles)
            if (IsFree(slot)) free++;
        if (free == 0) return;
        var pick = m_Random.Next(free);
        SceneObject? chosen = null;
        foreach (var slot in m_Bubbles)
        {
            if (!IsFree(slot)) continue;
            if (pick-- == 0) { chosen = slot; break; }
        }
        if (chosen is null) return;
        // Each slot makes its bubble once and shows it again whenever it is free.
        var bubble = BubbleOf(chosen);
        if (bubble is null)
        {
            if (m_BubbleFactory is null) return;
            var made = m_BubbleFactory(chosen);
            bubble = made.GetComponent<Bubble>() ?? made.AddComponent<Bubble>();
        }
        Shown++;
        bubble.Show(0.3f + (float)m_Random.NextDouble() * 0.7f);
    }

    private static Bubble? BubbleOf(SceneObject slot)
    {
        var children = slot.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Owner.GetComponent<Bubble>() is { } bubble) return bubble;
        return null;
    }

    private static bool IsFree(SceneObject slot) => BubbleOf(slot) is not { IsShowing: true };

    /// <summary>The bubbles' slots along the bottom of the background.</summary>
    public static BubbleManager Build(SceneObject canvas, SpriteAtlas common, MachineFamilyStyle style)
    {
        var root = canvas.World.CreateObject("Bubbles", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var slots = new SceneObject[6];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = canvas.World.CreateObject("Slot " + (i + 1), root);
            slots[i].AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(90 + i * 220, -150), new Vector2(10, 10));
        }
        return root.AddComponent<BubbleManager>(m =>
        {
            m.m_Bubbles = slots;
            m.m_BubbleFactory = slot =>
            {
                var image = Ui.CreateImage(slot, "Bubble", common.Get(DefaultSprites.Circle), style.Light.WithAlpha(0.35f));
                image.RaycastTarget = false;
                image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
                image.Owner.AddComponent<Bubble>();
                return image.Owner;
            };
        });
    }
}
