using System.Globalization;
using Stackyard.Engine.Data;

// Keeps rewriting a preference file until it is killed. Each state n is complete and self-checking:
// "counter" = n, "half" = n / 2, "text" = "value-n-" plus padding, "k0".."k19" = n + k.
// After each flush it prints n, so the test knows which states reached the disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashWriter PREFS_PATH");
    return 2;
}

var store = new PrefStore(args[0]);
int n = store.GetInt("counter");
// Padding makes each write long enough for a kill to land inside it.
var padding = new string('x', 64 * 1024);
var output = Console.Out;
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetFloat("half", n * 0.5f);
    store.SetString("text", "value-" + n.ToString(CultureInfo.InvariantCulture) + "-" + padding);
    for (int k = 0; k < 20; k++) store.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), n + k);
    store.Flush();
    output.WriteLine(n);
    output.Flush();
}
