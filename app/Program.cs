namespace Floeshot.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = RunOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Floeshot: " + error);
            Console.Error.WriteLine(RunOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(RunOptions.Usage); return 0; }
        Runner.BeforeFirstScene = static o => { if (o.Autoplay) Floeshot.Game.Bot.AutoplayBot.Enable(); };
        return new Runner(options).Run();
    }
}
