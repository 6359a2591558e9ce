using System.Globalization;
using Bonebrew.Engine;

namespace Bonebrew.StoreKillHelper;

/// <summary>
/// Rewrites the store at the given path forever, one generation per flush, until it is killed. Every
/// generation is self-describing (<see cref="StoreGeneration"/>) so that the test can tell a whole
/// copy from a torn one. Prints "ready" once the first generation of this run is on disk.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Bonebrew.StoreKillHelper STORE_FILE");
            return 2;
        }

        Log.WriteToStandardError = false;
        var store = new FileKeyValueStore(args[0]);
        var generation = store.GetInt(StoreGeneration.GenerationKey);
        var announced = false;
        while (true)
        {
            generation++;
            StoreGeneration.Write(store, generation);
            store.Flush();
            if (!announced)
            {
                Console.Out.WriteLine("ready " + generation.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
