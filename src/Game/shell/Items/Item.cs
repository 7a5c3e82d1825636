/*
 * Connects a pooled instance to the logic object that gives it behaviour. OnInit comes first: it
 * records the showing's id, saves the starting pose and binds the logic; OnShow, OnUpdate and
 * OnHide then pass through to that logic. OnRecycle puts the pose back and disables the logic, so
 * the next OnInit can enable it again or replace it with another class. Without a bound logic the
 * forwarding hooks do nothing.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Framework;

namespace Trovala.Shell.Items;

/// <summary>
/// The component every item instance carries: the item module's view of the instance. It binds the instance to
/// the <see cref="ItemLogic"/> of the requested class (kept, disabled, while the instance waits in its pool) and
/// forwards the module's hooks to it; a failing hook is logged and the show, hide or update goes on.
/// </summary>
public sealed class Item : Component, IItem
{
    private int m_Id;
    private string m_ItemAssetName = "";
    private IItemGroup? m_ItemGroup;
    private ItemLogic? m_ItemLogic;
    /// <summary>
    /// Pose taken in OnInit and put back in OnRecycle, so changes made while the item was shown do
    /// not carry over to the next use. The rotation comes from Transform.Rotation, the other two
    /// values are local.
    /// </summary>
    private Transform? initRoot;
    private Vector2 initPosition;
    private float initRotation;
    private Vector2 initScale = Vector2.One;

    public int Id => m_Id;
    public string ItemAssetName => m_ItemAssetName;
    public object Handle => Owner;
    public IItemGroup? ItemGroup => m_ItemGroup;

    /// <summary>The bound logic, or null for a bare item.</summary>
    public ItemLogic? Logic => m_ItemLogic;

    public void OnInit(int itemId, string itemAssetName, IItemGroup itemGroup, bool isNewInstance, object? userData)
    {
        m_Id = itemId;
        m_ItemAssetName = itemAssetName;
        if (isNewInstance)
        {
            m_ItemGroup = itemGroup;
        }
        else if (!ReferenceEquals(m_ItemGroup, itemGroup))
        {
            // A reused instance must come back to the group that first took it. On a mismatch the
            // saved pose and the logic binding are left untouched.
            Log.Error("Item group is inconsistent for non-new-instance item.");
            return;
        }

        initRoot = Transform.Parent;
        initPosition = Transform.LocalPosition;
        initRotation = Transform.Rotation;
        initScale = Transform.LocalScale;

        // User data that is not a ShowItemInfo gives a null logic type, which is treated as a
        // request for a bare item.
        var showItemInfo = userData as ItemComponent.ShowItemInfo;
        var itemLogicType = showItemInfo?.ItemLogicType;
        if (m_ItemLogic is not null)
        {
            // Same class as last time: the logic is kept and its OnInit is not called again, so
            // data that changes with each showing has to be read in OnShow. A null requested type
            // never matches, so the old logic is destroyed below.
            if (m_ItemLogic.GetType() == itemLogicType)
            {
                m_ItemLogic.Enabled = true;
                return;
            }
            World.Destroy(m_ItemLogic);
            m_ItemLogic = null;
        }
        if (itemLogicType is null) return;

        // A logic component already on the object is preferred, so an asset that carries its own
        // does not get a second one.
        m_ItemLogic = FindLogic(itemLogicType) ?? AddLogic(itemLogicType);
        if (m_ItemLogic is null)
        {
            Log.Error("Item '{0}' can not add item logic.", itemAssetName);
            return;
        }
        try { m_ItemLogic.OnInit(showItemInfo!.UserData); }
        catch (Exception e) { Log.Error("Item '[{0}]{1}' OnInit with exception '{2}'.", m_Id, m_ItemAssetName, e); }
    }

    public void OnRecycle()
    {
        // The parent is restored first, without keeping the world pose, because the local values
        // set next are relative to it.
        Owner.SetParent(initRoot?.Owner, false);
        Transform.LocalPosition = initPosition;
        // The saved rotation includes the parent's, so that share is taken off: a saved 90 under a
        // parent at 30 gives a local 60. With no parent, 0 is subtracted.
        Transform.LocalRotation = initRotation - (Transform.Parent?.Rotation ?? 0f);
        Transform.LocalScale = initScale;
        if (m_ItemLogic is null) return;
        try { m_ItemLogic.OnRecycle(); }
        catch (Exception e) { Log.Error("Item '[{0}]{1}' OnRecycle with exception '{2}'.", m_Id, m_ItemAssetName, e); }
        m_ItemLogic.Enabled = false;
        // Reset last, because the catch above still logs the id.
        m_Id = 0;
    }

    public void OnShow(object? userData)
    {
        if (m_ItemLogic is null) return;
        // Unwraps the component's record so the logic sees just the caller's data; other user data
        // passes through as it is.
        var callerData = userData is ItemComponent.ShowItemInfo info ? info.UserData : userData;
        try { m_ItemLogic.OnShow(callerData); }
        catch (Exception e) { Log.Error("Item '[{0}]{1}' OnShow with exception '{2}'.", m_Id, m_ItemAssetName, e); }
    }

    public void OnHide(bool isShutdown, object? userData)
    {
        if (m_ItemLogic is null) return;
        // No unwrapping here: ItemComponent hands hide data to the manager without a ShowItemInfo
        // around it.
        try { m_ItemLogic.OnHide(isShutdown, userData); }
        catch (Exception e) { Log.Error("Item '[{0}]{1}' OnHide with exception '{2}'.", m_Id, m_ItemAssetName, e); }
    }

    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (m_ItemLogic is null) return;
        try { m_ItemLogic.OnUpdate(elapseSeconds, realElapseSeconds); }
        catch (Exception e) { Log.Error("Item '[{0}]{1}' OnUpdate with exception '{2}'.", m_Id, m_ItemAssetName, e); }
    }

    private ItemLogic? FindLogic(Type itemLogicType)
    {
        // Compares the exact type, as OnInit does, so a subclass of the requested class is not
        // accepted. Components that are no longer alive are passed over.
        foreach (var c in Owner.Components)
            if (c is ItemLogic logic && c.GetType() == itemLogicType && c.IsAlive) return logic;
        return null;
    }

    private ItemLogic? AddLogic(Type itemLogicType)
    {
        // Rejects types that could not be bound. A constructor that throws or is missing also ends
        // as null, which OnInit reports as one error.
        if (!typeof(ItemLogic).IsAssignableFrom(itemLogicType) || itemLogicType.IsAbstract) return null;
        try { return Owner.AddComponent((ItemLogic)Activator.CreateInstance(itemLogicType)!); }
        catch (Exception) { return null; }
    }
}
