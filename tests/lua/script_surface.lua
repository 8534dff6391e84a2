-- The engine and standard-library kinds of the scripting interface as scripts use them: lists, the
-- name-value collection, dates, the stopwatch, ZIP archives, files, directories and memory streams,
-- value types with operators, generic host types by name, preferences, time and networking values.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/script_surface.lua

local Generic, IO, Numerics = CLR.System.Collections.Generic, CLR.System.IO, CLR.System.Numerics
local persistent = CLR.Engine.EngineRuntime.Current.Paths.PersistentDataDirectory
local dir = persistent .. "/surface_test"
if IO.Directory.Exists(dir) then IO.Directory.Delete(dir, true) end
IO.Directory.CreateDirectory(dir)

-- Lists by their generic name, 0-based like every host list.
local ints = Generic.List(CLR.System.Int32)()
for i = 1, 5 do ints:Add(i * i) end
assert(ints.Count == 5 and ints[0] == 1 and ints[4] == 25 and #ints == 5)
ints[1] = 40
assert(ints:Contains(40) and ints:IndexOf(40) == 1)
local texts = Generic.List(CLR.System.String)()
texts:Add("ruby"); texts:Add("jade")
texts:Sort()
assert(texts[0] == "jade" and texts[1] == "ruby")
local Row = Generic.Dictionary(CLR.System.String, CLR.System.Object)
local rows = Generic.List(Row)()
local row = Row()
row:Add("level", 3)
rows:Add(row)
assert(rows.Count == 1 and rows[0]:ContainsKey("level") and rows[0].Count == 1)
assert(Generic.List(CLR.Engine.UI.RaycastResult)().Count == 0)

-- A name-value collection keeps several values per name.
local nv = CLR.System.Collections.Specialized.NameValueCollection()
nv:Add("tag", "a"); nv:Add("tag", "b"); nv:Add("mode", "x")
assert(nv:Get("tag") == "a,b" and nv.Count == 2)

-- Dates and the stopwatch.
local date = CLR.System.DateTime(2026, 12, 25, 9, 30, 0)
assert(date.Year == 2026 and date.Month == 12 and date.Hour == 9)
assert(date:AddDays(7).Day == 1 and date:AddDays(7).Year == 2027)
assert(date:ToString("yyyy-MM-dd", CLR.System.Globalization.CultureInfo.InvariantCulture) == "2026-12-25")
local watch = CLR.System.Diagnostics.Stopwatch.StartNew()
assert(watch.IsRunning)
watch:Stop()
assert(watch.ElapsedMilliseconds >= 0 and not watch.IsRunning)

-- Files, memory streams and ZIP archives.
local File, FileMode, FileAccess = IO.File, IO.FileMode, IO.FileAccess
File.WriteAllText(dir .. "/note.txt", "three gems")
assert(File.Exists(dir .. "/note.txt") and File.ReadAllText(dir .. "/note.txt") == "three gems")
assert(#IO.Directory.GetFiles(dir) == 1)
local Zip = CLR.System.IO.Compression
local stream = File.Open(dir .. "/pack.zip", FileMode.Create, FileAccess.ReadWrite)
local archive = Zip.ZipArchive(stream, Zip.ZipArchiveMode.Create)
local entry = archive:CreateEntry("level/1.txt")
local out = entry:Open()
out:Write("tiles", 0, 5)
out:Dispose()
archive:Dispose()
stream:Dispose()
local readBack = Zip.ZipArchive(File.OpenRead(dir .. "/pack.zip"), Zip.ZipArchiveMode.Read)
assert(readBack.Entries.Count == 1 and readBack:GetEntry("level/1.txt").Length == 5)
local buffer = CLR.Engine.Lua.ByteBuffer(5)
local input = readBack:GetEntry("level/1.txt"):Open()
assert(input:Read(buffer, 0, 5) == 5 and buffer:ToBytes() == "tiles")
input:Dispose()
readBack:Dispose()
local memory = IO.MemoryStream()
memory:Write("abc", 0, 3)
assert(memory.Length == 3 and memory:ToArray() == "abc")

-- Value types: operators, fields changed in place, and passing to host members.
local V2, V3 = Numerics.Vector2, Numerics.Vector3
local a = V2(1, 2) + V2(3, 4) * 2
assert(a == V2(7, 10) and a ~= V2(0, 0))
a.X = 0
assert(a.X == 0 and (-a).Y == -10 and (a / 2).Y == 5)
local t = CLR.Engine.SceneObject("surface mover").Transform
t.LocalPosition = V3(1, 2, 3) + V3(1, 1, 1)
assert(t.LocalPosition == V3(2, 3, 4))
local c = CLR.Engine.Color(1, 0.5, 0, 1) * 0.5
assert(c.R == 0.5 and c.A == 0.5)
local rect = CLR.Engine.UIRect(0, 0, 10, 20)
assert(rect:Contains(V2(5, 5)) and rect == CLR.Engine.UIRect(0, 0, 10, 20))

-- Generic host types by name.
local grid = CLR.Matrix(CLR.System.Int32)
assert(grid ~= nil and CLR.MultiKeyDictionary(CLR.System.String, CLR.System.Int32, CLR.System.String)().Count == 0)
assert(CLR.SingletonComponent(CLR.AnalyticsHelper).Instance == CLR.AnalyticsHelper.Instance)

-- Time, screen, preferences and networking values.
assert(CLR.Engine.Clock.FrameCount >= 0 and CLR.Engine.Drawing.Screen.Width > 0)
local reach = CLR.Engine.NetworkStatus.Reachability
local R = CLR.Engine.NetworkReachability
assert(reach == R.Offline or reach == R.MobileData or reach == R.LocalNetwork)
local upload = CLR.Engine.UploadHandler("{}", "application/json")
assert(upload.ContentType == "application/json" and upload.Data == "{}")
assert(not pcall(CLR.Engine.WebSocketConnection, "ws://example.com/"), "plain ws only to loopback")

IO.Directory.Delete(dir, true)
print("script_surface: all checks passed")
