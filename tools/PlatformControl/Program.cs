/*
 * Hands the arguments and console writers to PlatformCommands and returns its exit code.
 */
using Trovala.Tools.PlatformControl;

return PlatformCommands.Run(args, Console.Out, Console.Error);
