using System.Globalization;
using Playroom.Shell.Parents;
using Playroom.Shell.Settings;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// What <c>tests/soak/kill-soak.sh --clear</c> needs to know of the program to clear its learning record from outside.
/// The answer to the first sum the parents' gate asks in a run started with <c>--RandomSeed=N</c>: a seeded run asks
/// the same sums every time. The real gate is opened on the headless host with that seed and its sum read, one line per
/// seed, so the soak can pass the real program's gate by keyboard.
/// <c>dotnet run -c Release --project bench/Bench -- gate-sum SEED...</c>; <c>-- position-keys</c> prints the stored
/// keys a clearing of the learning record deletes, one a line.
/// </summary>
public static class ClearingFacts
{
    public const string GateSumCommand = "gate-sum";
    public const string KeysCommand = "position-keys";

    public static int PrintPositionKeys()
    {
        foreach (var key in ParentsCorner.PositionKeys())
        {
            Console.WriteLine(key);
        }

        return 0;
    }

    public static int PrintGateSums(IEnumerable<string> seeds)
    {
        foreach (var text in seeds)
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) || seed == 0)
            {
                Console.Error.WriteLine("gate-sum: not a seed (a whole number other than 0): " + text);
                return 2;
            }

            // The settings live on the host: they are set once it exists, or the gate draws from an unseeded run.
            using var host = new HeadlessHost();
            AppSettings.Current = AppSettings.LoadForProcess(["--RandomSeed=" + text]);
            host.Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
            var view = host.Resources.LoadTemplate(ParentsCornerOpener.GateTemplate)?.Instantiate(host.Loop.Root)
                ?? throw new InvalidOperationException("gate-sum: no template " + ParentsCornerOpener.GateTemplate);
            var gate = view.AddComponent<ParentGate>();
            gate.Open(() => { });
            Console.WriteLine(gate.Answer.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }
}
