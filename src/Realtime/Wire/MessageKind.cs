/*
 * Gives each message kind the byte that Messages.New writes and Messages.KindOf checks, so both
 * peers must agree on these numbers.
 */
namespace Trovala.Realtime.Wire;

/// <summary>The "k" of every frame.</summary>
internal enum MessageKind : byte
{
    Hello = 1,
    Resume = 2,
    Login = 3,
    Join = 4,
    Extension = 5,
    SetVariables = 6,
    Goodbye = 7,

    Welcome = 11,
    Resumed = 12,
    ResumeRefused = 13,
    LoginDone = 14,
    LoginRefused = 15,
    Joined = 16,
    JoinRefused = 17,
    ExtensionMessage = 18,
    Variables = 19,
    Drop = 20,
}
