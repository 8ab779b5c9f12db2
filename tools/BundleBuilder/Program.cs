/*
 * Turns the command line into one planning pass and one writing pass. Main reads the two folder
 * options, lets ResourcePlanner.Plan build the whole list of bundles in memory, clears the old
 * prefab tree and hands the list to BundleSet.Write. The exit code is 0 on success, 1 on a caught
 * error and 2 on bad arguments.
 */
namespace BundleBuilder;

/// <summary>Packs the packaged resources into bundles: BundleBuilder --resources DIR --out DIR.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? resources = null;
        string? output = null;
        // Options are read in pairs, so a last option without a value is ignored and an unknown
        // option is skipped along with its value.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--resources":
                    resources = args[i + 1];
                    break;
                case "--out":
                    output = args[i + 1];
                    break;
            }
        }

        if (resources == null || output == null || !Directory.Exists(resources))
        {
            Console.Error.WriteLine("usage: BundleBuilder --resources <packaged resources folder> --out <bundle folder>");
            return 2;
        }

        try
        {
            // Planning finishes before the delete below, so a name clash or a broken template
            // leaves the old bundles in place.
            var plan = ResourcePlanner.Plan(resources, w => Console.Error.WriteLine("BundleBuilder: warning: " + w));

            // Only what this tool writes is replaced: the "prefab" tree and the manifest.
            var prefab = Path.Combine(output, "prefab");
            if (Directory.Exists(prefab))
            {
                Directory.Delete(prefab, recursive: true);
            }

            var closure = BundleSet.Write(output, plan);
            Console.WriteLine($"BundleBuilder: {plan.Count} bundles and the manifest written to {output} ({closure.Values.Sum(d => d.Count)} dependencies).");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("BundleBuilder: error: " + e.Message);
            return 1;
        }
    }
}
