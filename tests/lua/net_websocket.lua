-- A WebSocket connection from a script against the test's loopback echo server (WS_URL): events on the
-- main thread, text and binary messages (a byte buffer goes where bytes go), and a client close with its code.
-- Run by tests/Host.Tests (it starts the server): WS_URL=ws://127.0.0.1:PORT/echo

local url = assert(os.getenv("WS_URL"), "WS_URL names the echo endpoint")
local ws = CLR.Engine.WebSocketConnection(url)
local events = {}
ws.OnOpen = function()
  events[#events + 1] = "open"
  ws:Send("gems ✓")
  local buffer = CLR.Engine.Lua.ByteBuffer(3)
  buffer[0], buffer[1], buffer[2] = 0, 7, 255
  ws:SendBinary(buffer)
end
ws.OnMessage = function(text)
  events[#events + 1] = "text " .. text
end
ws.OnBinary = function(bytes)
  events[#events + 1] = "binary " .. #bytes .. " " .. bytes:byte(1) .. "," .. bytes:byte(2) .. "," .. bytes:byte(3)
  ws:Close(4000, "script done")
end
ws.OnError = function(message) events[#events + 1] = "error " .. message end
ws.OnClose = function(code, reason)
  events[#events + 1] = "close " .. code .. " " .. reason
  local got = table.concat(events, " | ")
  assert(got == "open | text gems ✓ | binary 3 0,7,255 | close 4000 script done", got)
  assert(ws.State == CLR.Engine.WebSocketConnectionState.Closed and ws.CloseCode == 4000)
  print("net_websocket: all checks passed")
  os.exit(0)
end

function LuaUpdate() end
