/*
 * Adds no members to FrameworkComponent; only its type sets it apart.
 */
using Trovala.Framework;

namespace Trovala.Shell;

public sealed class BuiltinDataComponent : FrameworkComponent
{
}
