-- Fetches from a loopback server through the host's HTTP client: GetAsync, SendAsync (and the scripts' own
-- LuaSendAsync) and Download. The test that runs this script serves the files and passes its base URL in
-- NET_TEST_BASE_URL, a closed loopback port in NET_TEST_CLOSED_URL and a scratch directory in NET_TEST_DIR.

local Net = CLR.Verdo.Net
local client = Net.HttpClient.Instance
local base = assert(os.getenv("NET_TEST_BASE_URL"), "NET_TEST_BASE_URL is not set")
local closed = assert(os.getenv("NET_TEST_CLOSED_URL"), "NET_TEST_CLOSED_URL is not set")
local dir = assert(os.getenv("NET_TEST_DIR"), "NET_TEST_DIR is not set")

local pending, failures = 0, {}

local function check(cond, what)
  if not cond then failures[#failures + 1] = what end
end

-- Counts an exchange in flight; the returned function wraps its callback and counts it done.
local function expect(name, fn)
  pending = pending + 1
  return function(...)
    local ok, err = pcall(fn, ...)
    check(ok, name .. ": " .. tostring(err))
    pending = pending - 1
  end
end

client:GetAsync(base .. "/files/hello.txt", expect("get", function(resp)
  check(resp.rcode == Net.ResultCode.Success, "get: rcode " .. resp.rcode)
  check(resp.statusCode == 200, "get: status " .. resp.statusCode)
  check(resp.content == "hello from loopback", "get: content " .. tostring(resp.content))
  check(resp.contentLength == #"hello from loopback", "get: length " .. resp.contentLength)
  check(resp.contentType == "text/plain", "get: content type " .. tostring(resp.contentType))
  check(resp.headers:Get("CONTENT-TYPE") == "text/plain", "get: header look-up in any case")
end))

client:GetAsync(base .. "/files/absent", expect("404", function(resp)
  check(resp.rcode == 0 and resp.statusCode == 404, "404: " .. resp.rcode .. "/" .. resp.statusCode)
  check(resp.content == "no such file", "404: body " .. tostring(resp.content))
end))

local post = Net.LuaRequest()
post.method = "POST"
post.url = base .. "/echo"
post.headers = { Net.Header("content-type", "application/json"), Net.Header("X-Script", "net_http") }
post.content = '{"level":12}'
client:SendAsync(post, expect("post", function(resp)
  check(resp.statusCode == 200, "post: status " .. resp.statusCode)
  check(resp.headers:Get("x-got-type") == "application/json", "post: content type on the wire " .. tostring(resp.headers:Get("x-got-type")))
  check(resp.headers:Get("X-Got-Headers") == "X-Script=net_http", "post: headers " .. tostring(resp.headers:Get("X-Got-Headers")))
  check(resp.content == '{"level":12}', "post: echoed body " .. tostring(resp.content))
end))

local lower = Net.LuaRequest()
lower.method = "post"
lower.url = base .. "/echo"
lower.content = "ignored"
client:LuaSendAsync(lower, expect("lower-case post", function(resp)
  check(resp.headers:Get("X-Got-Length") == "0", "lower-case post sent a body")
end))

local unreachable = Net.LuaRequest()
unreachable.method = "GET"
unreachable.url = closed
client:LuaSendAsync(unreachable, expect("refused", function(resp)
  check(resp.rcode == Net.ResultCode.Timeout, "refused: rcode " .. resp.rcode)
  check(resp.statusCode == 0 and resp.contentLength == 0, "refused: status and length")
  check(resp.content == nil and resp.headers == nil and resp.contentType == nil, "refused: no content, headers or type")
end))

local target = dir .. "/s/deep/code.bin"
client:Download(base .. "/files/code.lua", target, Net.WriteFlags.Encrypt, expect("download", function(ok, md5)
  check(ok == true, "download: not ok")
  check(CLR.FileSystem.Exists(target), "download: no file")
  local stored = CLR.FileSystem.ReadAllBytes(target)
  check(md5 == CLR.Crypt.CryptMD5Bytes(stored), "download: digest of the stored bytes")
  check(CLR.Crypt.CryptBytes(stored) == "return 'downloaded'\n", "download: unscrambled body " .. tostring(CLR.Crypt.CryptBytes(stored)))
end))

client:Download(base .. "/files/absent", dir .. "/never.bin", 0, expect("download 404", function(ok, md5)
  check(ok == false and md5 == nil, "download 404: ok " .. tostring(ok))
  check(not CLR.FileSystem.Exists(dir .. "/never.bin"), "download 404 wrote a file")
end))

local deadline = os.time() + 20
function LuaUpdate()
  if pending > 0 and os.time() < deadline then return end
  if pending > 0 then failures[#failures + 1] = pending .. " exchange(s) never answered" end
  if #failures > 0 then
    io.stderr:write("net_http failed:\n  " .. table.concat(failures, "\n  ") .. "\n")
    os.exit(3)
  end
  print("net_http: all exchanges answered as expected")
  os.exit(0)
end
