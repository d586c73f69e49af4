namespace OrbitSiege;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"OrbitSiege: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        return GameLauncher.Run(options);
    }
}
