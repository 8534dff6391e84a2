-- Hostile answers against the test's loopback server (HOSTILE_URL, HOSTILE_WS_URL, HOSTILE_DIR): every one
-- ends as a failure the script hears of, and none is kept in memory. Prints the peak memory of the process
-- (VmHWM) at the end, for the test to hold against an idle run.
-- Run by tests/Host.Tests (it starts the server).

local Net = CLR.Verdo.Net
local client = Net.HttpClient.Instance
local base = assert(os.getenv("HOSTILE_URL"), "HOSTILE_URL is not set")
local wsBase = assert(os.getenv("HOSTILE_WS_URL"), "HOSTILE_WS_URL is not set")
local dir = assert(os.getenv("HOSTILE_DIR"), "HOSTILE_DIR is not set")
local Stopwatch = CLR.System.Diagnostics.Stopwatch

local pending, failures, done = 0, {}, {}
local function check(cond, what)
  if not cond then failures[#failures + 1] = what end
end

local function expect(name, fn)
  pending = pending + 1
  return function(...)
    local ok, err = pcall(fn, ...)
    check(ok, name .. ": " .. tostring(err))
    done[#done + 1] = name
    pending = pending - 1
  end
end

local function request(path, limit)
  local req = Net.LuaRequest()
  req.method = "GET"
  req.url = base .. path
  if limit then req.maxContentLength = limit end
  return req
end

-- The drip never ends: the request's time-out does.
client.timeoutMs = 3000

for _, path in ipairs({ "/declared-huge", "/endless", "/drip" }) do
  client:SendAsync(request(path), expect(path, function(resp)
    check(resp.rcode == Net.ResultCode.Timeout, path .. ": rcode " .. resp.rcode)
    check(resp.content == nil or #resp.content == 0, path .. ": a body was handed over")
  end))
end

-- A limit of the script's own: under it the answer arrives whole, over it not at all.
client:SendAsync(request("/sized/5000", 5000), expect("at the limit", function(resp)
  check(resp.rcode == Net.ResultCode.Success and #resp.content == 5000, "at the limit: " .. resp.rcode)
end))
client:SendAsync(request("/sized/5001", 5000), expect("over the limit", function(resp)
  check(resp.rcode == Net.ResultCode.Timeout, "over the limit: rcode " .. resp.rcode)
end))

-- A download streams to disk under the same limit; the file is not written, an older one stays.
local target = dir .. "/endless.bin"
CLR.FileSystem.WriteAllBytes(target, "older")
client:Download(base .. "/endless", target, 0, expect("download", function(ok, md5)
  check(ok == false and md5 == nil, "download: " .. tostring(ok))
  check(CLR.FileSystem.ReadAllBytes(target) == "older", "download: the older file was touched")
end))

-- WebSocket: a message over the limit closes with 1009 and an error event.
local function socket(path, onOpen, want, limit)
  local name = "ws " .. path
  local finish = expect(name, function(events, code, seconds)
    want(events, code, seconds)
  end)
  local ws = limit and CLR.Engine.WebSocketConnection(wsBase .. path, limit) or CLR.Engine.WebSocketConnection(wsBase .. path)
  local events, watch = {}, nil
  ws.OnOpen = function() events[#events + 1] = "open"; if onOpen then watch = onOpen(ws) end end
  ws.OnError = function(message) events[#events + 1] = "error " .. message end
  ws.OnBinary = function(bytes) events[#events + 1] = "binary " .. #bytes end
  ws.OnClose = function(code) finish(events, code, watch and watch.Elapsed.TotalSeconds or 0) end
end

for _, path in ipairs({ "/ws/huge-frame", "/ws/endless-continuation" }) do
  socket(path, nil, function(events, code)
    check(code == 1009, path .. ": close code " .. code)
    check(events[1] == "open" and events[2] and events[2]:find("larger than the limit of 16777216 bytes", 1, true),
      path .. ": events " .. table.concat(events, " | "))
    check(#events == 2, path .. ": " .. #events .. " events")
  end)
end

-- A limit of the connection's own.
socket("/ws/endless-continuation", nil, function(events, code)
  check(code == 1009 and events[2] and events[2]:find("limit of 100000 bytes", 1, true), "own limit: " .. code .. " " .. table.concat(events, " | "))
end, 100000)

-- A close the peer never answers ends after about five seconds, aborted, with 1006.
socket("/ws/unanswered-close", function(ws)
  ws:Close(1000, "bye")
  return Stopwatch.StartNew()
end, function(events, code, seconds)
  check(code == 1006, "unanswered close: code " .. code)
  check(seconds >= 4.5 and seconds < 8, "unanswered close: after " .. seconds .. " s")
end)

local function peakKB()
  local f = io.open("/proc/self/status", "r")
  if not f then return -1 end
  local text = f:read("a")
  f:close()
  return tonumber(text:match("VmHWM:%s*(%d+)")) or -1
end

local clock = Stopwatch.StartNew()
function LuaUpdate()
  if pending > 0 and clock.Elapsed.TotalSeconds < 60 then return end
  check(pending == 0, pending .. " exchanges never called back (done: " .. table.concat(done, ", ") .. ")")
  if #failures > 0 then error("net_hostile:\n  " .. table.concat(failures, "\n  "), 0) end
  print("net_hostile: all checks passed")
  print("peak " .. peakKB() .. " kB")
  os.exit(0)
end
