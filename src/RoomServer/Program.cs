using RoomServer;

RoomServerApp.Build(args).Run();
