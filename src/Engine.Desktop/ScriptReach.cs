// Scripts reach the desktop platform's public types (CLR.Engine.Desktop.DesktopHost) as they reach the engine's.
[assembly: Engine.Lua.ScriptReachableAssembly]
