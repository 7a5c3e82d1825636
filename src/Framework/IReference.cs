namespace Trovala.Framework;

/// <summary>A record that can be recycled through the <see cref="ReferencePool"/>.</summary>
public interface IReference
{
    /// <summary>Called when the record goes back to the pool.</summary>
    void Clear();
}
