-- Signs in through the channel account agent and prints the account's user id (never its token).

CLR.GatrixAgent.Instance:Login(function(ok, payload)
  print("account_login: " .. tostring(ok) .. " " .. tostring(payload:match('"user_id":"(%x+)"')))
  os.exit(ok and 0 or 1)
end)

function LuaUpdate() end
