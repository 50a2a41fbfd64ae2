namespace Pebblonia.ServicesHost;

/// <summary>The command line the tools share: "--flag value" pairs, help, and one sentence for what is wrong.</summary>
public static class FlagLoop
{
    /// <summary>
    /// Hands each flag and its value, from <paramref name="first"/> on, to <paramref name="take"/>, which says whether
    /// it understood them. False with the problem to show (empty when help was asked for).
    /// </summary>
    public static bool run(string[] args, int first, Func<string, string, bool> take, out string problem)
    {
        for (int i = first; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is "-h" or "--help")
            {
                problem = "";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{flag} needs a value";
                return false;
            }
            string value = args[++i];
            if (!take(flag, value))
            {
                problem = $"'{flag} {value}' is not understood here";
                return false;
            }
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Says on standard error what was wrong, if anything, then the usage; the exit code: 2 for a command line that
    /// was not understood, 0 when help was asked for.
    /// </summary>
    public static int refuse(string problem, string usage)
    {
        if (problem.Length > 0) Console.Error.WriteLine(problem);
        Console.Error.WriteLine(usage);
        return problem.Length > 0 ? 2 : 0;
    }
}
