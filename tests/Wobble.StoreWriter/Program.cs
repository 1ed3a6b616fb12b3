using System.Globalization;
using Wobble.Engine;

// Saves the store in DIR over and over, each time with the next number, and prints each number
// once it is saved, until it is killed. The store's kill test runs it.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Wobble.StoreWriter DIR");
    return 2;
}

var store = new KeyValueStore(args[0]);
var n = store.GetFloat("n");

// A long text makes each save take a while, so kills often land in the middle of one.
var padding = new string('x', 64 * 1024);
while (true)
{
    n++;
    store.SetFloat("n", n);
    store.SetString("check", n.ToString(CultureInfo.InvariantCulture) + ":" + padding);
    store.Save();
    Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
