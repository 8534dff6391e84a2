-- The device facts and small device actions as scripts see them on the desktop, through the prepared
-- bindings of PlatformInterface, SystemUtil and CopyToClipboard.

local P = CLR.Hubkit.PlatformInterface
local failures = {}
local function check(cond, what)
  if not cond then failures[#failures + 1] = what end
end

local p = P.Instance
check(p:Name() == "Balsamor", "Name " .. tostring(p:Name()))
check(p:Locale() == "zh_CN" and p:Language() == "US" and p:Country() == "CN", "locale facts")
check(p:OSVersion() == "1.0" and p:CpuTime() == 0, "OS version and CPU time")
check(p:isDeviceSupportGooglePlay() == false and p:isJailbroken() == 0, "store and jailbreak")
check(p:MCC() == "" and p:MNC() == "" and p:IMEI() == "", "operator codes and IMEI")

local id = p:AndroidID()
check(#id == 32 and id:match("^[0-9a-f]+$"), "device id " .. tostring(id))
check(P.createInstance():AndroidID() == id, "the device id is the same for every instance")
local a, b = p:GenerateUUID(), p:GenerateUUID()
check(#a == 36 and a ~= b, "uuids " .. a .. " " .. b)

-- Scripts may replace the shared instance.
local replacement = P()
P.Instance = replacement
check(P.Instance:GoogleADID() == "", "replaced instance")

local memory = CLR.Verdo.Common.SystemUtil.GetMemoryUsed()
check(memory > 1048576, "memory in use " .. memory)
CLR.Verdo.Common.SystemUtil.Toast("toast from net_device")
CLR.Verdo.Common.SystemUtil.IntentJump("file:///etc/passwd") -- refused on the desktop, with an error line
CLR.CopyToClipboard.Copy("copied by net_device")

if #failures > 0 then
  io.stderr:write("net_device failed:\n  " .. table.concat(failures, "\n  ") .. "\n")
  os.exit(3)
end
print("net_device: device id " .. id .. ", " .. (memory // 1048576) .. " MB in use")
os.exit(0)
