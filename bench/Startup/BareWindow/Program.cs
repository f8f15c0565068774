using Raylib_cs;

// Opens the game's window size with audio, draws one frame, closes: the least a windowed start costs.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.InitAudioDevice();
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawRectangle(100, 100, 64, 64, Color.Orange);
Raylib.EndDrawing();
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
