using Trovala.Tools.BingoBot;

BotOptions options;
var machineMode = args.Contains(MachineMode.Flag);
try
{
    options = BotOptions.Parse(args.Where(a => a != MachineMode.Flag).ToArray());
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BotOptions.Usage);
    return 2;
}
if (machineMode)
{
    try { return MachineMode.Run(options, Console.Out); }
    catch (TimeoutException e)
    {
        // A machine whose rounds the stand-in does not play yet stops here: say so, as a failed run.
        Console.Out.WriteLine("not reconciled: " + e.Message);
        return 1;
    }
}
var result = await BotRunner.RunAsync(options, Console.Out);
return result.Reconciled ? 0 : 1;
