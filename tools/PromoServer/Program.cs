using TowerRun.Tools.PromoServer;

// dotnet run --project tools/PromoServer [-- --port N]   (N = 0 takes a free port)
int port = 5080;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p is >= 0 and <= 65535) { port = p; i++; }
    else
    {
        Console.Error.WriteLine("usage: PromoServer [--port N]   (listens on 127.0.0.1 only; 0 takes a free port)");
        return 2;
    }
}

PromoServerHost started;
try { started = await PromoServerHost.StartAsync(port, quiet: true); }
catch (IOException e)
{
    Console.Error.WriteLine($"PromoServer: cannot listen on 127.0.0.1:{port} ({e.Message}); try --port 0 for a free port");
    return 1;
}
await using var server = started;
server.Requested += r => Console.WriteLine($"{r.Kind} {r.Path} {string.Join(" ", r.Values.Select(kv => kv.Key + "=" + kv.Value))}");
Console.WriteLine($"Promotion server on {server.BaseUrl} ({server.Catalog.Apps.Count} apps). Start the game against it:");
Console.WriteLine($"  dotnet run --project src/Desktop -- --promo-server {server.BaseUrl}");
Console.WriteLine("Press Ctrl+C to stop.");
// The host's own lifetime ends the run on Ctrl+C and on SIGTERM alike.
await server.WaitForShutdownAsync();
return 0;
