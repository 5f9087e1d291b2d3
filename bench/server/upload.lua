-- Profile uploads (SaveUserProfile) of the seeded players that hold keys, each with its key. Each wrk thread
-- takes its own share of the players. One upload in ten completes the player's next level (a write on four
-- boards); the others store the profile only.
dofile(os.getenv("BENCH_DIR") .. "/common.lua")
dofile(os.getenv("BENCH_PLAYERS"))
local threads = 0
function setup(thread) thread:set("tid", threads); threads = threads + 1 end
local n = 0
local levels = {}
function request()
  n = n + 1
  local share = math.floor(#players / 4)
  local idx = (tid or 0) * share + (n % share) + 1
  local p = players[idx]
  if levels[idx] == nil then levels[idx] = 1 + math.floor(((idx * 7919) % 5000) * ((idx * 104729) % 5000) / 5000) end
  if n % 10 == 0 then levels[idx] = levels[idx] + 1 end
  local digits = tostring(levels[idx])
  local score = string.rep("0", 128 - #digits) .. digits
  local data = '{"userId":"' .. p[1] .. '","firstName":"Player","country":"Brazil","maxScore":"' .. score .. '","stars":200,"hideMe":-100,"adConsent":100,"appVersion":100}'
  return wrk.format("POST", "/userProfileMgr", { ["Content-Type"] = "application/x-www-form-urlencoded", ["X-Player-Key"] = p[2] }, form("SaveUserProfile", p[1], data))
end
