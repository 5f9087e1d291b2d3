-- Shared by the wrk scripts: form encoding of the game's requests.
function urlencode(s)
  return (s:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end))
end

function form(op, userId, data)
  return "data=" .. urlencode(data) .. "&apiSubType=" .. op .. "&userId=" .. urlencode(userId) ..
    "&firstName=Bench&country=Brazil&pushDeviceToken=&appVersion=100&os=android&loginType=NA&emailId=NA&fbAccessToken=&facebookId=&appId=tintara"
end

-- BENCH_DELAY_MS paces each connection (the load then is about connections x 1000 / delay per second)
local pace = tonumber(os.getenv("BENCH_DELAY_MS") or "0")
if pace > 0 then
  function delay() return pace end
end

wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
