using CubeRally.Platform.Storage;

// Writes coin totals to the save file as fast as it can, printing each one
// after its set has returned, until it is killed. The string entry follows the
// integer, so a reader can tell that both were committed in order.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CubeRally.StoreWriter SAVE-FILE");
    return 2;
}

var opened = SqliteKeyValueStore.Open(args[0]);
if (opened.Notice is not null)
{
    Console.Error.WriteLine(opened.Notice);
    return 3;
}

var store = opened.Store;
int coins = store.GetInt("Coins");
while (true)
{
    coins++;
    store.SetInt("Coins", coins);
    store.SetString("Last Coins", "coins " + coins);
    Console.WriteLine(coins);
}
