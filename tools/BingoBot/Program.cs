using Trovala.Tools.BingoBot;

BotOptions options;
try
{
    options = BotOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BotOptions.Usage);
    return 2;
}
var result = await BotRunner.RunAsync(options, Console.Out);
return result.Reconciled ? 0 : 1;
