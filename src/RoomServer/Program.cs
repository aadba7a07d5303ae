using RoomServer;

try
{
    RoomServerApp.Build(args).Run();
    return 0;
}
catch (RoomServerSetupException e)
{
    // Before the host exists there is no logger: the one line that says why goes to the terminal.
#pragma warning disable RS0030
    await Console.Error.WriteLineAsync("Room server not started: " + e.Message);
#pragma warning restore RS0030
    return 1;
}
