-- Profile uploads (SaveUserProfile) of the seeded players that hold keys, each with its key. One upload in
-- ten completes a new level (a board write on four boards); the others store the profile only.
dofile(os.getenv("BENCH_DIR") .. "/common.lua")
dofile(os.getenv("BENCH_PLAYERS"))
local n = 0
local thread_no = 0
function setup(thread) thread_no = thread_no + 1; thread:set("tid", thread_no) end
function init(args) n = (tid or 1) * 7919 end
function request()
  n = n + 1
  local p = players[(n % #players) + 1]
  local level = 1
  if n % 10 == 0 then level = 5000 + n end
  local digits = tostring(level)
  local score = string.rep("0", 128 - #digits) .. digits
  local data = '{"userId":"' .. p[1] .. '","firstName":"Player","country":"Brazil","maxScore":"' .. score .. '","stars":200,"hideMe":-100,"adConsent":100,"appVersion":100}'

  return wrk.format("POST", "/userProfileMgr", { ["Content-Type"] = "application/x-www-form-urlencoded", ["X-Player-Key"] = p[2] }, form("SaveUserProfile", p[1], data))
end
