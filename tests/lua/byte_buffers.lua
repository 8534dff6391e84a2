-- Byte buffers: host calls that change a byte array in place reach the script through a buffer.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/byte_buffers.lua

local ByteBuffer, Crypt = CLR.Engine.Lua.ByteBuffer, CLR.Crypt
local persistent = CLR.Engine.EngineRuntime.Current.Paths.PersistentDataDirectory

-- Construction, element access (0-based like every host list), length and conversion to strings.
local zeros = ByteBuffer(4)
assert(#zeros == 4 and zeros.Length == 4 and zeros:ToBytes() == "\0\0\0\0")
zeros[0] = 65
zeros[3] = 0x7A
assert(zeros[0] == 65 and zeros:ToBytes() == "A\0\0z")
assert(not pcall(function() zeros[4] = 1 end), "writing past the end is an error")
assert(not pcall(function() zeros[1] = 256 end), "a byte holds 0..255")
assert(not pcall(function() return zeros[-1] end))
zeros:Write(1, "bc")
assert(zeros:ToBytes() == "Abcz" and zeros:ToBytes(1, 2) == "bc" and zeros:ToText() == "Abcz")
assert(not pcall(zeros.Write, zeros, 3, "xy"), "a write past the end is refused whole")
assert(zeros:ToBytes() == "Abcz", "and changes nothing")

local text = "gem\0board"
local buffer = ByteBuffer.FromString(text)
assert(#buffer == 9 and buffer:ToBytes() == text, "zeros inside a string are kept")

-- In-place scrambling changes the buffer itself; the string form still returns a new string.
Crypt.CryptBytesInPlace(buffer)
assert(buffer:ToBytes() ~= text and buffer:ToBytes() == Crypt.CryptBytes(text))
Crypt.CryptBytesInPlace(buffer)
assert(buffer:ToBytes() == text, "scrambling twice gives the plain bytes back")
local copy = text
Crypt.CryptBytesInPlace(copy)
assert(copy == text, "a Lua string is a copy: it never changes")

-- A buffer goes wherever a byte array goes, and byte results stay strings.
local dir = persistent .. "/buffer_test"
CLR.FileSystem.DirectoryCreate(dir)
CLR.FileSystem.WriteAllBytes(dir .. "/plain.bin", buffer)
assert(CLR.FileSystem.ReadAllBytes(dir .. "/plain.bin") == text)
assert(Crypt.CryptMD5Bytes(buffer) == Crypt.CryptMD5Bytes(text))

-- Archive file streams read into the caller's buffer, unscrambled.
local FileMode = CLR.System.IO.FileMode
local path = dir .. "/archive.bin"
local out = CLR.AssetBundleFileStream(path, FileMode.Create)
out:Write(ByteBuffer.FromString("tile archive"), 0, 12)
out:Dispose()
local raw = CLR.FileSystem.ReadAllBytes(path)
assert(#raw == 12 and raw ~= "tile archive", "stored scrambled")

local input = CLR.AssetBundleFileStream(path, FileMode.Open)
local chunk = ByteBuffer(8)
local n = input:Read(chunk, 0, 8)
assert(n == 8 and chunk:ToBytes() == "tile arc", "first read: " .. chunk:ToBytes())
n = input:Read(chunk, 2, 6)
assert(n == 4 and chunk:ToBytes(2, 4) == "hive", "the rest lands at the offset")
assert(chunk:ToBytes(0, 2) == "ti", "bytes before the offset are untouched")
assert(input:Read(chunk, 0, 8) == 0, "end of the file")
input:Dispose()
CLR.FileSystem.DirectoryDelete(dir, true)

print("byte_buffers: all checks passed")
