using Racer.Server.Console;
using Racer.Server.Hosting;

namespace Racer.Server.Operators;

/// <summary>
/// "operator-key": reads an operator key from standard input (never the command line, which others can see) and prints
/// the hash to configure as Backend:OperatorKeyHash.
/// </summary>
public static class OperatorKeyCommand
{
    public static int Run(TextReader input, TextWriter output, TextWriter error)
    {
        string key = input.ReadLine()?.Trim() ?? "";
        if (key.Length < OperatorKey.MinimumLength)
        {
            error.WriteLine($"An operator key has at least {OperatorKey.MinimumLength} characters; give it on standard input.");
            return ServerCommandLine.UsageError;
        }
        output.WriteLine(OperatorKey.Hash(key));
        return 0;
    }
}
