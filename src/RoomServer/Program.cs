using RoomServer;

try
{
    RoomServerApp.Build(args).Run();
    return 0;
}
catch (RoomServerSetupException e)
{
    await Console.Error.WriteLineAsync("Room server not started: " + e.Message);
    return 1;
}
